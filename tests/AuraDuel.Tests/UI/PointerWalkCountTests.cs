/*
 * Guards the count of pointer and focus targets that each node keeps for its subtree in hitsBelow.
 * One test edits a tree at random and, after each step, compares the kept tally with a fresh
 * recount by Counted and CheckAll. The other test works through the pointer itself, checking that
 * hovering follows targets being added, covered and switched off.
 */
using System;
using System.Collections.Generic;
using AuraDuel.Platform;
using AuraDuel.UI;
using Xunit;

namespace AuraDuel.Tests.UI
{
    /// <summary>The pointer walk skips subtrees holding nothing that catches the pointer or the focus; the
    /// per-node tally it trusts must survive every way a tree is edited.</summary>
    public class PointerWalkCountTests : WorldTest
    {
        /// <summary>
        /// Recounts from scratch, including the node itself, and ignores whether nodes are active.
        /// A node holding a Button and an Image with raycastTarget on counts 2, plus whatever its
        /// children hold.
        /// </summary>
        static int Counted(Node n)
        {
            int c = 0;
            foreach (var b in n.behaviours)
                if (!b.IsDestroyed && (b is Button || b is FocusScope || (b is Graphic g && g.raycastTarget))) c++;
            for (int i = 0; i < n.childCount; i++) c += Counted(n.GetChild(i));
            return c;
        }

        /// <summary>
        /// Each node is checked, not just the root, so a wrong tally deep down is reported by name
        /// even if errors cancel out higher up.
        /// </summary>
        static void CheckAll(Node n)
        {
            Assert.True(Counted(n) == n.hitsBelow, n.name + ": " + n.hitsBelow + " tallied, " + Counted(n) + " there");
            for (int i = 0; i < n.childCount; i++) CheckAll(n.GetChild(i));
        }

        [Fact]
        public void The_tally_follows_adds_switches_moves_and_destruction()
        {
            // The fixed seed repeats the same edits on each run, so a failure can be reproduced.
            var rng = new Random(5);
            var canvas = Canvas.Create("C", 0);
            var nodes = new List<Node> { canvas.node };
            for (int step = 0; step < 600; step++)
            {
                var n = nodes[rng.Next(nodes.Count)];
                switch (rng.Next(8))
                {
                    case 0: case 1:
                        nodes.Add(UIKit.Box("N" + step, n, 0.5f, 0.5f, 0, 0, 10, 10));
                        break;
                    case 2: n.AddComponent<Image>().raycastTarget = rng.Next(2) == 0; break;
                    case 3: if (rng.Next(4) == 0) n.AddComponent<FocusScope>(); else n.AddComponent<Label>(); break;
                    case 4:
                        // Flips only the first graphic found, then leaves the loop.
                        foreach (var b in n.behaviours) if (b is Graphic g) { g.raycastTarget = !g.raycastTarget; break; }
                        break;
                    case 5:
                        var to = nodes[rng.Next(nodes.Count)];
                        // never under itself; sometimes out to a root of its own
                        bool inside = false;
                        // Walks from the target up to its root; meeting n on the way, or n being
                        // the target itself, would make the move a cycle.
                        for (var p = to; p != null; p = p.parent) inside |= p == n;
                        if (n != canvas.node && !inside) n.SetParent(rng.Next(6) == 0 ? null : to, false);
                        break;
                    case 6:
                        if (n == canvas.node) break;
                        if (rng.Next(2) == 0) Node.DestroyImmediate(n);
                        else
                        {
                            // Only one behaviour is destroyed per step, and the loop is left at
                            // once, so it does not go on over a list that has just been edited.
                            foreach (var b in n.behaviours) if (b is Graphic || b is FocusScope) { Behaviour.DestroyBehaviour(b); break; }
                        }
                        break;
                    // Counted takes no notice of the active flag, so switching a node on or off
                    // must leave the tally as it was.
                    case 7: n.SetActive(!n.activeSelf); break;
                }
                // Destroying a node takes its descendants along, so dead entries are dropped
                // before anything is checked or picked again.
                nodes.RemoveAll(x => x.IsDestroyed);
                // Nodes moved out to no parent are roots too, so their trees are checked beside
                // the canvas.
                foreach (var r in nodes) if (r.parent == null) CheckAll(r);
            }
            // Makes sure the random edits left a tree large enough for the checks to mean
            // something.
            Assert.True(nodes.Count > 20);
        }

        [Fact]
        public void A_button_added_under_a_counted_nothing_is_found_and_one_whose_target_is_switched_off_is_not()
        {
            var c = Canvas.Create("C", 0);
            var panel = UIKit.Box("P", c.node, 0, 0, 0, 0, 400, 400);
            var deco = panel.AddComponent<Image>();
            deco.raycastTarget = false;
            Input.SetPointer(new System.Numerics.Vector2(100, 100), false);
            // With its image's target off, the panel's subtree counts nothing and can be skipped.
            // The button added next must raise the tally through HOLDER and the panel, or the walk
            // would never reach it.
            Engine.Step();
            Assert.Null(UISystem.hovered);
            var late = UIKit.Button(Node.Create("HOLDER", panel), "B", "B", () => { }, 0, 0, 50, 50, 100, 100);
            Engine.Step();
            Assert.Same(late, UISystem.hovered);
            // a raycast target above the button now blocks it
            var cover = UIKit.Box("COVER", c.node, 0, 0, 0, 0, 400, 400).AddComponent<Image>();
            Engine.Step();
            Assert.Null(UISystem.hovered);
            cover.raycastTarget = false;
            Engine.Step();
            Assert.Same(late, UISystem.hovered);
        }
    }
}

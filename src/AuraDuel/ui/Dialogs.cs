/*
 * Holds the dialogs built on FramedDialog, which supplies their frame and entry animation, and one
 * bare dialog without a frame. Each Build assembles the node tree, wires the buttons to handlers
 * and returns the root; Setup later fills in what one showing needs. Handlers play a sound and
 * close through DialogManager, handing over any follow-up so that it runs after the dialog has
 * left the stack. Instances come from a pool, so Setup has to replace what the previous showing
 * left behind. PauseDialog also pauses the fight and shares static state with the fight code.
 */
using System;
using System.Globalization;
using System.Numerics;
using AuraDuel.Audio;
using AuraDuel.Core;
using AuraDuel.Data;
using AuraDuel.Platform;
using AuraDuel.Progress;
using System.Runtime.CompilerServices;

namespace AuraDuel.UI
{
    /// <summary>Common dialog frame: dim, panel pop-in, and Escape mapped to the dialog's back answer.</summary>
    public abstract class FramedDialog : BaseDialog
    {
        /// <summary>
        /// These three are set by Frame, so a subclass has them only when its Build goes through
        /// Frame.
        /// </summary>
        protected Node panel;
        protected Image dim;
        protected FocusScope scope;

        public override void WalkIn()
        {
            // Without a panel there is nothing to animate; this is the case for a dialog that was
            // not built through Frame.
            if (panel == null) return;
            // WalkIn can run again while the last pop-in is still going, for example when a dialog
            // above closes quickly. The old tween is stopped so that two of them do not drive the
            // same scale.
            Tweens.Kill(panel);
            panel.localScale = new Vector3(0.86f, 0.86f, 1);
            Tweens.Scale(panel, Vector3.One, 0.22f).SetEase(Ease.OutBack).SetUpdate(true);
            if (dim != null)
            {
                Tweens.Kill(dim);
                // The fade starts from clear and ends at the theme's own alpha, so a changed
                // Theme.Dim needs no change here.
                dim.color.a = 0f;
                Tweens.Fade(dim, Theme.Dim.a, 0.18f).SetUpdate(true);
            }
        }

        /// <summary>Builds root, dim and a centred panel of the given size; returns the panel node.</summary>
        protected static T Frame<T>(string name, float w, float h, string title, Color titleGlow) where T : FramedDialog, new()
        {
            // The result is the dialog component, not the panel: callers add their content to
            // d.panel and return d.node as the template root.
            var root = Node.Create(name);
            root.AddComponent<RectTransform>().Stretch();
            var d = root.AddComponent<T>();
            d.scope = root.AddComponent<FocusScope>();
            d.dim = UIKit.DimBackground(root);
            d.panel = UIKit.Box("PANEL", root, 0.5f, 0.5f, 0, 0, w, h);
            UIKit.Panel(d.panel);
            // accent stripe along the top
            var stripe = UIKit.Box("STRIPE", d.panel, 0.5f, 0, 0, 0, w - 44, 5);
            var si = UIKit.Gradient(stripe, titleGlow, titleGlow.Scaled(0.6f), 2);
            si.glowColor = titleGlow.WithAlpha(0.5f); si.glowSize = 10;
            // A null title leaves the heading out; the stripe still takes its colour from
            // titleGlow.
            if (title != null) UIKit.Title(d.panel, title, 38, 26, titleGlow, w - 40);
            return d;
        }
    }

    public class MessageDialog : FramedDialog
    {
        public Label msg;

        public override void Setup(DialogParams dialogParams)
        {
            // Other arguments, null included, leave the label's text as it is.
            if (dialogParams is MessageDialogParams p) msg.text = p.msg;
        }

        public void OnBack()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            DialogManager.Hide();
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            var d = Frame<MessageDialog>("MessageDialog", 620, 320, "NOTICE", Theme.Cyan);
            d.msg = UIKit.Text(d.panel, "msg", "", 28, Color.White, true, TextAlign.Center, 0.5f, 0, 0, 92, 540, 124);
            // The text wraps first and may then shrink, so that a long message can fit the fixed
            // box of 540 by 124.
            d.msg.wrap = true; d.msg.shrinkToFit = true;
            var ok = UIKit.Button(d.panel, "BTN_OK", "OK", d.OnBack, 0.5f, 1, 0, -32, 220, 64);
            d.scope.defaultButton = ok;
            d.scope.onBack = d.OnBack;
            return d.node;
        }
    }

    public class YesNoDialog : FramedDialog
    {
        public Label LBL_CONTENT;
        public Action<bool> _callback;
        /// <summary>
        /// Made once in Build. They read _callback when they run, not when they are made, so the
        /// same pair serves each new question.
        /// </summary>
        Action _yes, _no;

        public override void Setup(DialogParams dialogParams)
        {
            // Without question parameters the callback is cleared, so an answer cannot reach
            // whoever asked the previous question.
            if (dialogParams is YesNoDialogParams p) { LBL_CONTENT.text = p.msg; _callback = p._callback; }
            else _callback = null;
        }

        public void OnYES()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            var cb = _callback;
            // The answer is delivered after this dialog has closed, with the dialog below current
            // again, so the callback may close that one or ask something new.
            DialogManager.HideAndRun(this, _yes);
        }

        public void OnNO()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            DialogManager.HideAndRun(this, _no);
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            var d = Frame<YesNoDialog>("YesNoDialog", 640, 330, "CONFIRM", Theme.Orange);
            d._yes = () => d._callback?.Invoke(true);
            d._no = () => d._callback?.Invoke(false);
            d.LBL_CONTENT = UIKit.Text(d.panel, "LBL_CONTENT", "", 30, Color.White, true, TextAlign.Center, 0.5f, 0, 0, 96, 560, 110);
            d.LBL_CONTENT.wrap = true;
            var yes = UIKit.Button(d.panel, "BTN_YES", "YES", d.OnYES, 0.5f, 1, -130, -34, 220, 66, Theme.ButtonStyle.Danger);
            var no = UIKit.Button(d.panel, "BTN_NO", "NO", d.OnNO, 0.5f, 1, 130, -34, 220, 66, Theme.ButtonStyle.Secondary);
            // the safe answer is focused first
            d.scope.defaultButton = no;
            // Escape counts as a real No: the callback runs with false, unlike dialogs whose
            // cancel reports nothing.
            d.scope.onBack = d.OnNO;
            return d.node;
        }
    }

    public class HowToPlayDialog : FramedDialog
    {
        public Node[] pages;
        public int currentIndex;
        Node[] _dots;

        public override void Setup(DialogParams dialogParams)
        {
            currentIndex = 0;
            // The player may have changed bindings since the last showing, so the key texts are
            // rewritten before the first page appears.
            RefreshBindingPages();
            ShowPage();
        }

        void ShowPage()
        {
            // Exactly one page is active, provided currentIndex is in range; OnNext and OnPrevious
            // keep it there by wrapping.
            for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == currentIndex);
            if (_dots != null)
                for (int i = 0; i < _dots.Length; i++)
                {
                    var img = _dots[i].GetComponent<Image>();
                    img.color = i == currentIndex ? Theme.Gold : new Color(1, 1, 1, 0.25f);
                }
        }

        public void OnNext()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            currentIndex++;
            // With five pages, index 4 goes on to 5 and wraps to 0.
            if (currentIndex >= pages.Length) currentIndex = 0;
            ShowPage();
        }

        public void OnPrevious()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            currentIndex--;
            // Going back from page 0 gives -1, which becomes the last page, index 4 of five.
            if (currentIndex < 0) currentIndex = pages.Length - 1;
            ShowPage();
        }

        public void OnBack()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            DialogManager.Hide();
        }

        // the keyboard and gamepad pages come from the binding table, so they show the player's own keys
        const int KeyboardPage = 0, PadPage = 2, TrainingPage = 4;
        /// <summary>
        /// The order must match the three page constants above, which RefreshBindingPages uses as
        /// indexes. The binding rows are computed once, when the type is initialised; later only
        /// their key texts are refreshed. An empty key marks a continuation line, which Build draws
        /// dimmed and without a key chip.
        /// </summary>
        static readonly (string title, Color glow, (string key, string what)[] rows)[] Pages =
        {
            ("KEYBOARD", Theme.Orange, BindingRows(false)),
            ("MOUSE & TOUCH", Theme.Cyan, new[]
            {
                ("STICK (LOWER LEFT)", "Press and drag to fly"),
                ("ATK", "Big round button: attack and combos"),
                ("KI / ULT", "Fire a ki skill or your ultimate"),
                ("DASH", "Dash; while charging ki, teleport"),
                ("BLOCK / CHARGE", "Hold to guard or to gather ki"),
                ("TRANS", "Transform or power up"),
                ("COMBO", "Lights up after some hits: tap it"),
                ("MENUS", "Click any button; hover to highlight"),
                ("CONTROL ALPHA", "Settings: how see-through the buttons are"),
            }),
            ("GAMEPAD", Theme.Green, BindingRows(true)),
            ("GAME MODES", Theme.Magenta, new[]
            {
                ("SURVIVAL", "Pick one warrior and beat every other warrior you own"),
                ("", "in a row — your health carries over between fights."),
                ("VERSUS", "Choose both warriors, the stage and the difficulty."),
                ("", "Harder fights pay more money."),
                ("TOURNAMENT", "Eight warriors, three rounds. Win every match"),
                ("", "to claim the cup; your bracket is saved."),
                ("TRAINING", "Practise freely — nobody can be knocked out."),
                ("MONEY", "Win fights to unlock new warriors, in list order."),
            }),
            ("TRAINING TOOLS", Theme.Green, TrainingRows()),
        };

        /// <summary>The training keys, then how to reach the menu without them.</summary>
        static (string key, string what)[] TrainingRows()
        {
            var rows = new System.Collections.Generic.List<(string, string)>();
            // The prefix "training: " is 10 characters long and is cut because the page title
            // already says it: "training: step one frame" would become "Step one frame".
            foreach (var info in Bindings.Table)
                if (info.context == BindingContext.Training)
                    rows.Add((Bindings.KeyText(info.action), Sentence(info.what.StartsWith("training: ", StringComparison.Ordinal) ? info.what.Substring(10) : info.what)));
            rows.Add(("PAUSE MENU", "TRAINING MENU: boxes, inputs, frame data, dummy, trials"));
            return rows.ToArray();
        }

        /// <summary>The movement row, then one row per fight action with its current keys or buttons.</summary>
        static (string key, string what)[] BindingRows(bool pad)
        {
            var rows = new System.Collections.Generic.List<(string, string)>();
            rows.Add((MoveKeys(pad), "Fly in every direction"));
            // Rows are chosen by info.button and not by what is bound, so rebinding leaves their
            // number and order alone. RefreshBindingPages relies on that when it matches rows to
            // labels by index.
            foreach (var info in Bindings.Table)
                if (info.button != null) rows.Add((pad ? Bindings.PadText(info.action) : Bindings.KeyText(info.action), Sentence(info.what)));
            rows.Add((pad ? Bindings.PadText(InputAction.Pause) : Bindings.KeyText(InputAction.Pause), "Pause"));
            return rows.ToArray();
        }

        static string MoveKeys(bool pad)
        {
            // Only the first slot of MoveUp decides: if it is the pad's up direction the text says
            // D-PAD, otherwise the four directions are listed one by one.
            if (pad) return "LEFT STICK / " + (Bindings.PadAt(InputAction.MoveUp, 0) == PadButton.DUp ? "D-PAD" : Bindings.PadHint(InputAction.MoveUp) + " " + Bindings.PadHint(InputAction.MoveLeft) + " " + Bindings.PadHint(InputAction.MoveDown) + " " + Bindings.PadHint(InputAction.MoveRight));
            string Slot(int s) => Bindings.KeyName(Bindings.KeyAt(InputAction.MoveUp, s)) + " " + Bindings.KeyName(Bindings.KeyAt(InputAction.MoveLeft, s)) + " "
                                  + Bindings.KeyName(Bindings.KeyAt(InputAction.MoveDown, s)) + " " + Bindings.KeyName(Bindings.KeyAt(InputAction.MoveRight, s));
            // The short word ARROWS is used only if all four second slots hold their matching
            // arrow. With W, A, S and D first, the text then reads like "W A S D / ARROWS"; one
            // changed arrow brings back the full list.
            bool arrows = Bindings.KeyAt(InputAction.MoveUp, 1) == Key.Up && Bindings.KeyAt(InputAction.MoveLeft, 1) == Key.Left
                          && Bindings.KeyAt(InputAction.MoveDown, 1) == Key.Down && Bindings.KeyAt(InputAction.MoveRight, 1) == Key.Right;
            return Slot(0) + " / " + (arrows ? "ARROWS" : Slot(1));
        }

        /// <summary>
        /// Empty text is returned early, since what[0] would throw. The invariant upper case keeps
        /// the result the same under any system language.
        /// </summary>
        static string Sentence(string what) => what.Length == 0 ? what : char.ToUpperInvariant(what[0]) + what.Substring(1);

        /// <summary>
        /// Indexed by page and then row. An entry is null where the row was built without a key.
        /// </summary>
        Label[][] _keyLabels;

        /// <summary>Rewrites the keyboard and gamepad pages from the current bindings.</summary>
        void RefreshBindingPages()
        {
            // The labels exist only after Build, so there is nothing to rewrite before that.
            if (_keyLabels == null) return;
            foreach (int p in new[] { KeyboardPage, PadPage, TrainingPage })
            {
                var rows = p == TrainingPage ? TrainingRows() : BindingRows(p == PadPage);
                // Stops at the shorter of the two, because labels exist only for the rows that
                // Build saw. Only the key is replaced; the description beside it stays as built.
                for (int r = 0; r < rows.Length && r < _keyLabels[p].Length; r++)
                    if (_keyLabels[p][r] != null) _keyLabels[p][r].text = rows[r].key;
            }
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            var d = Frame<HowToPlayDialog>("HowToPlayDialog", 900, 660, "HOW TO PLAY", Theme.Gold);
            d.pages = new Node[Pages.Length];
            d._keyLabels = new Label[Pages.Length][];
            for (int p = 0; p < Pages.Length; p++)
            {
                var (title, glow, rows) = Pages[p];
                d._keyLabels[p] = new Label[rows.Length];
                var page = UIKit.Box("PAGE_" + p, d.panel, 0.5f, 0, 0, 80, 820, 430);
                var head = UIKit.Text(page, "HEAD", title, 30, glow, true, TextAlign.Center, 0.5f, 0, 0, 0, 600, 40);
                head.outlineColor = new Color(0, 0, 0, 0.4f);
                // Rows start at 52 and are 34 apart. The page is 430 high, so eleven rows fit: the
                // eleventh starts at 392 and its chip ends at 424. A twelfth would run past the
                // bottom.
                float y = 52;
                for (int r = 0; r < rows.Length; r++)
                {
                    var (key, what) = rows[r];
                    if (key.Length > 0)
                    {
                        var chip = UIKit.Box("KEY_" + r, page, 0, 0, 20, y, 250, 32);
                        var ci = UIKit.Gradient(chip, glow.Scaled(0.55f).WithAlpha(0.9f), glow.Scaled(0.3f).WithAlpha(0.9f), 10);
                        ci.borderColor = glow.WithAlpha(0.7f); ci.borderWidth = 1.5f;
                        var kl = UIKit.Text(chip, "T", key, 18, Color.White, true, TextAlign.Center, 0.5f, 0.5f, 0, 0, 240, 30);
                        kl.fitWidth = true;
                        d._keyLabels[p][r] = kl;
                    }
                    UIKit.Text(page, "ROW_" + r, what, 21, key.Length > 0 ? Color.White : Theme.TextDim, false, TextAlign.Left, 0, 0, 292, y + 2, 520, 30);
                    y += 34;
                }
                d.pages[p] = page;
            }
            // page dots
            d._dots = new Node[Pages.Length];
            for (int i = 0; i < Pages.Length; i++)
            {
                // Centres the dots around the middle: five pages give offsets of -52, -26, 0, 26
                // and 52.
                var dot = UIKit.Box("DOT_" + i, d.panel, 0.5f, 1, (i - (Pages.Length - 1) * 0.5f) * 26, -112, 12, 12);
                UIKit.Image(dot, Color.White, 6);
                d._dots[i] = dot;
            }
            var prev = UIKit.IconButton(d.panel, "BTN_PREV", d.OnPrevious, 0.5f, 1, -250, -30, 64, (c, s, a) => Glyphs.Arrow(c, s, a, true), Theme.ButtonStyle.Secondary);
            var next = UIKit.IconButton(d.panel, "BTN_NEXT", d.OnNext, 0.5f, 1, 250, -30, 64, (c, s, a) => Glyphs.Arrow(c, s, a, false), Theme.ButtonStyle.Secondary);
            var close = UIKit.Button(d.panel, "BTN_CLOSE", "CLOSE", d.OnBack, 0.5f, 1, 0, -30, 220, 64);
            // Left and Right turn the pages, whichever of the three buttons has the focus
            Action<int> turn = dir => { if (dir > 0) d.OnNext(); else d.OnPrevious(); };
            // The one handler sits on all three buttons because the adjust call goes to the button
            // in focus; without it on CLOSE, turning pages would stop there.
            prev.onAdjust = turn; next.onAdjust = turn; close.onAdjust = turn;
            d.scope.defaultButton = next;
            d.scope.onBack = d.OnBack;
            return d.node;
        }
    }

    public class UnlockWarriorDialog : FramedDialog
    {
        public Image SPR_AVATAR;
        public Label LBL_PRICE;
        /// <summary>Avatar pictures by fighter name (the sprite atlas manager's pack when unset).</summary>
        public Func<string, Sprite> AVATAR_PACK;
        public UnlockWarriorParams param;
        Label _name;
        /// <summary>
        /// The warrior found by Setup, or null when the arguments or the id lead to no entry.
        /// OnUnlock buys from this record, so the price charged is the one that was shown.
        /// </summary>
        ConfigWarriorItem _record;

        public override void Setup(DialogParams dialogParams)
        {
            param = dialogParams as UnlockWarriorParams;
            // Parameters of another type become null through the cast above, and missing warrior
            // data also gives null, so the next line handles these cases together.
            _record = param != null ? ConfigDataManager.configWarrior?.GetWarriorById(param.warriorID) : null;
            if (_record == null) { LBL_PRICE.text = ""; _name.text = ""; return; }
            LBL_PRICE.SetNumber(_record.unlock_price);
            _name.text = WarriorNames.Of(_record);
            WarriorPicture.SetAvatar(SPR_AVATAR, _record.fighter_name, AVATAR_PACK);
        }

        public void OnUnlock()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            // price and warrior land in one record write: never one without the other
            if (_record != null && !DataManager.I.BuyCharacter(_record.id, _record.unlock_price))
            {
                // When BuyCharacter returns false the dialog closes without running the callback,
                // so the caller is not told of an unlock.
                DialogManager.Hide();
                return;
            }
            var cb = param?._callback;
            // A missing callback is passed on as null rather than wrapped, since the lambda would
            // call it without a check. It runs after the dialog has closed.
            DialogManager.HideAndRun(this, cb == null ? null : () => cb(true));
        }

        public void OnCancel()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            // Cancelling does not run the callback; a caller hears only of success and must not
            // wait for a false.
            DialogManager.Hide();
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            var d = Frame<UnlockWarriorDialog>("UnlockWarriorDialog", 640, 460, "UNLOCK WARRIOR", Theme.Gold);
            var av = UIKit.Box("SPR_AVATAR", d.panel, 0.5f, 0, 0, 90, 150, 150);
            d.SPR_AVATAR = UIKit.Gradient(av, Color.Hex("#2E3A7A"), Color.Hex("#151A3E"), 75);
            d.SPR_AVATAR.borderColor = Theme.Gold; d.SPR_AVATAR.borderWidth = 3;
            d._name = UIKit.Text(d.panel, "LBL_NAME", "", 30, Color.White, true, TextAlign.Center, 0.5f, 0, 0, 248, 500, 40);
            var priceRow = UIKit.Box("PRICE", d.panel, 0.5f, 0, 0, 296, 300, 46);
            UIKit.ShardIcon(priceRow, 0, 0.5f, 20, 0, 40);
            d.LBL_PRICE = UIKit.Text(priceRow, "LBL_PRICE", "0", 34, Theme.Shard, true, TextAlign.Left, 0, 0.5f, 72, 0, 220, 46);
            var buy = UIKit.Button(d.panel, "BTN_UNLOCK", "UNLOCK", d.OnUnlock, 0.5f, 1, -130, -32, 220, 66);
            var cancel = UIKit.Button(d.panel, "BTN_CANCEL", "CANCEL", d.OnCancel, 0.5f, 1, 130, -32, 220, 66, Theme.ButtonStyle.Secondary);
            d.scope.defaultButton = buy;
            d.scope.onBack = d.OnCancel;
            return d.node;
        }
    }

    public class PauseDialog : FramedDialog
    {
        /// <summary>Sets the fight music volume (the in-fight audio registers it; 0.2 paused, 1 playing).</summary>
        public static Action<float> setBattleBGMVolume;

        /// <summary>Said above the buttons once (e.g. a gamepad was pulled out); cleared when shown.</summary>
        public static string reason;

        /// <summary>
        /// The frame in which Setup ran. Update ignores the pause button in that frame, so the
        /// press that opened the dialog does not close it again.
        /// </summary>
        int _shownFrame;
        Button _training, _settings, _end;
        Label _reason;

        public override void Setup(DialogParams dialogParams)
        {
            _shownFrame = Time.frameCount;
            // Paired with the call in Resume. Setup does not run again when a dialog opened from
            // here closes, so the fight is paused once per showing.
            IngameLogic.I.MenuPauseGame(true);
            // The volume hook may be unset, in which case the music is simply left alone.
            setBattleBGMVolume?.Invoke(0.2f);
            // the training tools are offered in a training fight only
            bool training = GameManager.IsAlive && GameManager.I.IsTrain;
            _training.node.SetActive(training);
            // Stacks the visible buttons from 188 in steps of 80, in the order of the array. In a
            // training fight they land at 188, 268 and 348; otherwise Settings moves up to 188 and
            // End to 268.
            float y = 188;
            foreach (var b in new[] { _training, _settings, _end })
            {
                if (!b.node.activeSelf) continue;
                var rt = b.rectTransform;
                rt.anchoredPosition = new System.Numerics.Vector2(rt.anchoredPosition.X, y);
                y += 80;
            }
            // no empty band above the hint when the training button is hidden
            var panel = this.panel.GetComponent<RectTransform>();
            // After the loop y is one step below the last button. Three buttons give 428 + 92 =
            // 520, the height used in Build, and two give 348 + 92 = 440.
            panel.sizeDelta = new System.Numerics.Vector2(panel.sizeDelta.X, y + 92);
            _reason.text = reason ?? "";
            // Used up here, so the next ordinary pause does not repeat the message.
            reason = null;
        }

        public void OnTraining()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            // Opens on top of this dialog, which stays on the stack and becomes current again when
            // the other one closes. The fight remains paused meanwhile.
            DialogManager.Show(DialogIndex.TrainingDialog);
        }

        public void OnSettings()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            DialogManager.Show(DialogIndex.SettingDialog);
        }

        /// <summary>The frame the fight was last resumed: the key that resumed it must not pause it again.</summary>
        public static int resumedFrame = -1;
        /// <summary>
        /// Runs on the first use of the type and registers a handler, so that an engine reset
        /// clears the static values that would otherwise outlive it.
        /// </summary>
        static PauseDialog() { Engine.OnReset(() => { resumedFrame = -1; reason = null; }); }

        public void OnResume()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            // Set before the dialog is hidden, so code that checks it later in the same frame
            // already finds the new value.
            resumedFrame = Time.frameCount;
            // The fight and its music start again only after the dialog has left the stack.
            DialogManager.HideAndRun(this, Resume);
        }

        static void Resume()
        {
            IngameLogic.I.MenuPauseGame(false);
            setBattleBGMVolume?.Invoke(1f);
        }

        public const string END_TOURNAMENT_QUESTION = "End this battle? It counts as a loss and ends your tournament.";
        Action<bool> _endAnswer;

        public void EndBattle()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            // in a tournament leaving loses the match, and with it the whole bracket: ask first
            if (GameManager.I.gameMode == GAME_MODE.TOURNAMENT)
            {
                // Created on first use and then kept for this instance. A No does nothing more, so
                // the player is back at the pause dialog.
                _endAnswer ??= yes => { if (yes) LeaveBattle(); };
                // On Yes the question is closed first, which makes this dialog current again.
                // LeaveBattle needs that, because HideAndRun refuses a dialog that is not on top.
                DialogManager.Show(DialogIndex.YesNoDialog, new YesNoDialogParams(END_TOURNAMENT_QUESTION, _endAnswer));
                return;
            }
            LeaveBattle();
        }

        void LeaveBattle()
        {
            var gm = GameManager.I;
            // The mode is read before ClearToMenu, so the target view does not depend on what that
            // call changes. Modes without a case of their own, training among them, lead to the
            // main view.
            ViewIndex back = gm.gameMode switch
            {
                GAME_MODE.MISSION => ViewIndex.MissionView,
                GAME_MODE.TOURNAMENT => ViewIndex.TournamentView,
                GAME_MODE.VERSUS => ViewIndex.ChooseTwoView,
                _ => ViewIndex.MainView,
            };
            gm.ClearToMenu(back);
            AdsManager_ForceShow();
            // The loading step starts from the callback, when this dialog is off the stack.
            DialogManager.HideAndRun(this, () => GlobalGUI.I.loadFight.StartLoadFight());
        }

        static void AdsManager_ForceShow() => Ads.AdsManager.I.ForceShow();

        /// <summary>
        /// Besides the first frame, two cases are ruled out: a press already consumed as the back
        /// key, which would resume twice, and a press while another dialog lies on top, because
        /// this one stays spawned underneath.
        /// </summary>
        protected internal override void Update()
        {
            // the pad's Start pauses and resumes alike (Escape already resumes as the back key)
            if (Time.frameCount != _shownFrame && Bindings.Down(InputAction.Pause) && !UISystem.backConsumed && DialogManager.I.currentDialog == this) OnResume();
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            var d = Frame<PauseDialog>("PauseDialog", 560, 520, "PAUSED", Theme.Orange);
            d._reason = UIKit.Text(d.panel, "LBL_REASON", "", 20, Theme.Gold, true, TextAlign.Center, 0.5f, 0, 0, 66, 500, 28);
            var resume = UIKit.Button(d.panel, "BTN_RESUME", "RESUME", d.OnResume, 0.5f, 0, 0, 108, 380, 66);
            d._training = UIKit.Button(d.panel, "BTN_TRAINING", "TRAINING MENU", d.OnTraining, 0.5f, 0, 0, 188, 380, 66, Theme.ButtonStyle.Secondary);
            d._settings = UIKit.Button(d.panel, "BTN_SETTINGS", "SETTINGS", d.OnSettings, 0.5f, 0, 0, 268, 380, 66, Theme.ButtonStyle.Secondary);
            d._end = UIKit.Button(d.panel, "BTN_END", "END BATTLE", d.EndBattle, 0.5f, 0, 0, 348, 380, 66, Theme.ButtonStyle.Danger);
            UIKit.Text(d.panel, "HINT", "ESC or START resumes the fight", 18, Theme.TextDim, false, TextAlign.Center, 0.5f, 1, 0, -24, 400, 26);
            d.scope.defaultButton = resume;
            d.scope.onBack = d.OnResume;
            return d.node;
        }
    }

    public class DailyAdsDialog : FramedDialog
    {
        public Label LBL_REWARD;
        public Action<bool> _callback;

        public override void Setup(DialogParams dialogParams)
        {
            // Replaced at each showing, and null for parameters of another type, so an old
            // callback is not kept.
            _callback = (dialogParams as CallBackDialogParams)?._callback;
            // The configured amount takes the place of the figure that Build puts in the label.
            LBL_REWARD.text = GameConfig.WATCH_VIDEO_MONEY.ToString(CultureInfo.InvariantCulture);
        }

        public void OnOK()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.MENU_CLICK);
            // A local copy, so the lambda reports to the caller of this showing even if the field
            // is set again before it runs.
            var cb = _callback;
            DialogManager.HideAndRun(this, cb == null ? null : () => cb(true));
        }

        public void OnClose()
        {
            AudioManager.I.PlaySound(MenuSoundIndex.BACK);
            // Closing does not run the callback; it is called only with true, from OnOK.
            DialogManager.Hide();
        }

        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            var d = Frame<DailyAdsDialog>("DailyAdsDialog", 600, 380, "DAILY BONUS", Theme.Gold);
            UIKit.Text(d.panel, "INFO", "Watch a video to earn", 26, Color.White, true, TextAlign.Center, 0.5f, 0, 0, 96, 520, 36);
            var row = UIKit.Box("ROW", d.panel, 0.5f, 0, 0, 150, 260, 60);
            UIKit.ShardIcon(row, 0, 0.5f, 10, 0, 48);
            d.LBL_REWARD = UIKit.Text(row, "LBL_REWARD", "500", 44, Theme.Shard, true, TextAlign.Left, 0, 0.5f, 72, 0, 180, 56);
            var ok = UIKit.Button(d.panel, "BTN_OK", "WATCH", d.OnOK, 0.5f, 1, -120, -32, 210, 64);
            var close = UIKit.Button(d.panel, "BTN_CLOSE", "LATER", d.OnClose, 0.5f, 1, 120, -32, 210, 64, Theme.ButtonStyle.Secondary);
            d.scope.defaultButton = ok;
            d.scope.onBack = d.OnClose;
            return d.node;
        }
    }

    /// <summary>Declared for completeness; the quit question uses the yes/no dialog.</summary>
    public class ExitGameDialog : BaseDialog
    {
        [MethodImpl(StartupOnly.QuickJit)]
        public static Node Build()
        {
            // Has no panel, buttons or focus scope, and its Setup, WalkIn and WalkOut are the
            // empty ones of the base. DialogManager.Show accepts it because it checks the focus
            // scope for null.
            var root = Node.Create("ExitGameDialog");
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<ExitGameDialog>();
            return root;
        }
    }
}

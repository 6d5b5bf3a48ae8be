using System;
using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Match;
using AuraDuel.Platform;
using Xunit;

namespace AuraDuel.Tests.Look
{
    public class StageTests : WorldTest
    {
        static Node Sprite(Node parent, float x)
        {
            var n = Node.Create("S", parent);
            n.localPosition = new Vector3(x, 7, 3);
            return n;
        }

        [Fact]
        public void SpriteChainMovingLeftKeepsSpacingAndRecyclesTheLead()
        {
            var root = Node.Create("chain");
            var list = new[] { Sprite(root, 0), Sprite(root, 100), Sprite(root, 200) };
            var p = root.AddComponent<ParallaxSpr>();
            p.direction = DIRECTION.LEFT; p.sprList = list; p.sprWidth = 100; p.speed = 45; p.endPoint = -10; p.startIndex = 0;
            bool handedOver = false;
            for (int f = 0; f < 60; f++)
            {
                int before = p.startIndex;
                Engine.Step();
                var lead = list[p.startIndex];
                for (int i = 1; i < 3; i++)
                    Assert.Equal(lead.localPosition.X + 100 * i, list[(p.startIndex + i) % 3].localPosition.X, 3);
                Assert.Equal(7, list[0].localPosition.Y);
                Assert.Equal(3, list[0].localPosition.Z);
                if (p.startIndex != before)
                {
                    handedOver = true;
                    // the old lead reappears two widths to the right of the new lead
                    Assert.Equal(lead.localPosition.X + 200, list[before].localPosition.X, 3);
                }
            }
            Assert.True(handedOver);
        }

        [Fact]
        public void SpriteChainWithAnotherDirectionStaysStill()
        {
            var root = Node.Create("chain");
            var list = new[] { Sprite(root, 0), Sprite(root, 100) };
            var p = root.AddComponent<ParallaxSpr>();
            p.direction = DIRECTION.UP; p.sprList = list; p.sprWidth = 100; p.speed = 45;
            for (int f = 0; f < 5; f++) Engine.Step();
            Assert.Equal(0, list[0].localPosition.X);
            Assert.Equal(100, list[1].localPosition.X);
        }

        [Theory]
        [InlineData(DIRECTION.LEFT, 10f, 0f, 100f)]
        [InlineData(DIRECTION.RIGHT, 90f, 0f, 100f)]
        public void MovingPropWrapsToTheOtherEnd(DIRECTION dir, float startX, float start, float end)
        {
            var n = Node.Create("prop");
            n.localPosition = new Vector3(startX, 5, 0);
            var m = n.AddComponent<StageObjectMove>();
            m.moveDirection = dir; m.moveSpeed = 450; m.startPosition = start; m.endPosition = end; // 10 units a frame
            Engine.Step();
            Assert.Equal(dir == DIRECTION.LEFT ? 0f : 100f, n.localPosition.X, 3);
            Engine.Step();   // at the end: jump to the other end
            Assert.Equal(dir == DIRECTION.LEFT ? end : start, n.localPosition.X, 3);
            Engine.Step();   // and start over
            Assert.Equal(dir == DIRECTION.LEFT ? end - 10 : start + 10, n.localPosition.X, 3);
            Assert.Equal(5, n.localPosition.Y);
        }

        [Fact]
        public void TextureScrollFollowsGameTimeThroughTheFightPauseButNotATimeScaleOfZero()
        {
            var n = Node.Create("band");
            var r = n.AddComponent<SpriteRenderer>();
            var p = n.AddComponent<Parallax>();
            p.speed = 0.5f;
            IngameLogic.I.MenuPauseGame(true);
            for (int f = 0; f < 45; f++) Engine.Step();
            Assert.Equal(Time.time * 0.5f, r.textureOffset.X, 4);
            Assert.True(r.textureOffset.X > 0.45f);
            float frozen = r.textureOffset.X;
            Time.timeScale = 0f;
            for (int f = 0; f < 10; f++) Engine.Step();
            Assert.Equal(frozen, r.textureOffset.X);
        }

        [Theory]
        [InlineData(CAMARE_TYPE.ORTHOGRAPHIC, true)]
        [InlineData(CAMARE_TYPE.PERSPECTIVE, false)]
        [InlineData((CAMARE_TYPE)7, false)]
        public void OnlyTheOrthographicValueSelectsTheOrthographicCamera(CAMARE_TYPE t, bool ortho)
        {
            var m = Node.Create("m").AddComponent<MapInfo>();
            m.cameraType = t;
            Assert.Equal(ortho, m.UsesOrthographicCamera);
        }

        [Fact]
        public void EveryStageTemplateHasASoundStageRecord()
        {
            StageLibrary.RegisterTemplates();
            foreach (var name in StageLibrary.Names)
            {
                var root = Resources.Instantiate("STAGE/" + name);
                Assert.NotNull(root);
                Assert.Equal("MAP", root.tag);
                Assert.True(root.activeInHierarchy, name);
                var m = root.GetComponent<MapInfo>();
                Assert.NotNull(m);
                Assert.True(m.limitMoveleft < m.limitMoveRight && m.limitMoveBottom < m.lowArea && m.lowArea < m.highArea && m.highArea < m.limitMoveTop, name);
                float width = m.limitMoveRight - m.limitMoveleft;
                Assert.InRange(width, 1600f, 2400f);
                // the camera may show everything a fighter can reach, and a little more
                Assert.True(m.cameraLimitLeft <= m.limitMoveleft && m.cameraLimitRight >= m.limitMoveRight, name);
                Assert.True(m.cameraLimitBottom < m.limitMoveBottom && m.cameraLimitTop >= m.limitMoveTop, name);
                Assert.True(m.zoomInOrthographicSize < m.zoomOutOrthographicSize && m.zoomInFov < m.zoomOutFov, name);
                foreach (var sp in new[] { m.p1SpawmPoint, m.p2SpawmPoint })
                {
                    Assert.InRange(sp.X, m.limitMoveleft + 40, m.limitMoveRight - 40);
                    Assert.InRange(sp.Y, m.limitMoveBottom, m.lowArea);
                }
                Assert.True(m.p1SpawmPoint.X < m.p2SpawmPoint.X, name);
                Assert.InRange(m.shadowColor.a, 0.2f, 1f);
                // the background moves: at least one scrolling layer and one moving prop
                Assert.NotNull(root.GetComponentInChildren<Parallax>());
                Assert.NotNull(root.GetComponentInChildren<ParallaxSpr>());
                Assert.NotNull(root.GetComponentInChildren<StageObjectMove>());
                Node.DestroyImmediate(root);
            }
        }
    }
}

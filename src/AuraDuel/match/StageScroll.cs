using System.Numerics;
using AuraDuel.Core;
using AuraDuel.Platform;

namespace AuraDuel.Match
{
    // The stage decorations run on the engine's own frame callback, not on the fight's update
    // list: the in-fight pause leaves them moving, only a time scale of 0 stops them.

    /// <summary>Scrolls the texture of its sprite with game time.</summary>
    public sealed class Parallax : Behaviour
    {
        public float speed = 0.5f;
        public Vector2 offset;
        public SpriteRenderer renderer;

        protected override void Start()
        {
            if (renderer == null) renderer = GetComponent<SpriteRenderer>();
        }

        protected internal override void Update()
        {
            offset.X = Time.time * speed;
            if (renderer != null) renderer.textureOffset = offset;
        }
    }

    /// <summary>Scrolls a chain of equal sprites endlessly: the lead moves, the rest follow at
    /// <see cref="sprWidth"/> spacing, and a lead that passes <see cref="endPoint"/> hands the
    /// lead role on and jumps to the far end of the chain.</summary>
    public sealed class ParallaxSpr : Behaviour
    {
        public DIRECTION direction = DIRECTION.LEFT;
        public int startIndex;
        public float endPoint;
        public float speed;
        public float sprWidth;
        public Node[] sprList;

        protected internal override void Update()
        {
            if (sprList == null || sprList.Length == 0) return;
            if (direction != DIRECTION.LEFT && direction != DIRECTION.RIGHT) return;
            int n = sprList.Length;
            float step = Time.deltaTime * speed;
            bool left = direction == DIRECTION.LEFT;
            var lead = sprList[startIndex];
            float lx = lead.localPosition.X;
            if (left ? endPoint > lx - step : endPoint < lx + step)
                startIndex = startIndex == n - 1 ? 0 : startIndex + 1;
            lead = sprList[startIndex];
            lx = lead.localPosition.X + (left ? -step : step);
            SetX(lead, lx);
            float dir = left ? 1f : -1f;
            for (int i = 1; i < n; i++) SetX(sprList[(startIndex + i) % n], lx + dir * sprWidth * i);
        }

        static void SetX(Node n, float x)
        {
            var p = n.localPosition;
            n.localPosition = new Vector3(x, p.Y, p.Z);
        }
    }

    /// <summary>Slides a decoration from one end to the other, then jumps back and starts over.</summary>
    public sealed class StageObjectMove : Behaviour
    {
        public DIRECTION moveDirection = DIRECTION.LEFT;
        public float moveSpeed = 0.5f;
        public float startPosition;
        public float endPosition;
        public Node _trans;

        protected override void Start() { _trans = node; }

        protected internal override void Update()
        {
            if (_trans == null) _trans = node;
            var p = _trans.localPosition;
            float x = p.X;
            if (moveDirection == DIRECTION.LEFT)
                x = startPosition < x ? x - Time.deltaTime * moveSpeed : endPosition;
            else if (moveDirection == DIRECTION.RIGHT)
                x = endPosition > x ? x + Time.deltaTime * moveSpeed : startPosition;
            else return;
            _trans.localPosition = new Vector3(x, p.Y, p.Z);
        }
    }
}

using System.Numerics;
using AuraDuel.Data;

namespace AuraDuel.Fighter.Player
{
    /// <summary>
    /// Samples the virtual controls once per frame into three key sets and a move direction.
    /// A key lands in exactly one set per frame: pressed beats released beats held.
    /// </summary>
    public sealed class InputHandle
    {
        public INPUT_KEY keyDown = INPUT_KEY.NONE;
        public INPUT_KEY keyUp = INPUT_KEY.NONE;
        public INPUT_KEY keyHold = INPUT_KEY.NONE;
        Vector2 _move;

        public Vector2 Move => _move;
        public bool IsMove => _move.X != 0f || _move.Y != 0f;

        public void UpdateInput()
        {
            ResetKey();
            VirtualControls.Read(out var now, out var before);
            var m = new Vector2(now.horizontal, now.vertical);
            float len = m.Length();
            // only the direction reaches the fighter: half a deflection moves as fast as a full one
            _move = len > 1E-05f ? m / len : Vector2.Zero;
            for (int i = 0; i < _keys.Length; i++)
            {
                int b = _keys[i].button;
                bool held = now.IsHeld(b), was = before.IsHeld(b);
                if (held && !was) SetKeyDown(_keys[i].key);
                else if (!held && was) SetKeyUp(_keys[i].key);
                else if (held) SetKeyHold(_keys[i].key);
            }
        }

        // the fight keys in the order they are read, with their virtual button's index
        static readonly (int button, INPUT_KEY key)[] _keys =
        {
            (VirtualControls.IndexOf(VirtualControls.BLOCK), INPUT_KEY.BLOCK),
            (VirtualControls.IndexOf(VirtualControls.DASH), INPUT_KEY.DASH),
            (VirtualControls.IndexOf(VirtualControls.CHARGE), INPUT_KEY.CHARGE),
            (VirtualControls.IndexOf(VirtualControls.TRANSFORM), INPUT_KEY.TRANSFORM),
            (VirtualControls.IndexOf(VirtualControls.ATTACK), INPUT_KEY.ATTACK),
            (VirtualControls.IndexOf(VirtualControls.COMBO), INPUT_KEY.COMBO),
            (VirtualControls.IndexOf(VirtualControls.NORMAL_SKILL), INPUT_KEY.NORMAL_SKILL),
            (VirtualControls.IndexOf(VirtualControls.ULTIMATE_SKILL), INPUT_KEY.ULTIMATE_SKILL),
        };

        public bool GetInput(INPUT_KEY key, INPUT_CMD cmd)
        {
            switch (cmd)
            {
                case INPUT_CMD.DOWN: return IsKeyDown(key);
                case INPUT_CMD.UP: return IsKeyUp(key);
                case INPUT_CMD.HOLD: return IsKeyHold(key);
                default: return false;
            }
        }

        void ResetKey() { keyDown = INPUT_KEY.NONE; keyUp = INPUT_KEY.NONE; keyHold = INPUT_KEY.NONE; }

        void SetKeyDown(INPUT_KEY key) => keyDown |= key;
        void SetKeyUp(INPUT_KEY key) => keyUp |= key;
        void SetKeyHold(INPUT_KEY key) => keyHold |= key;
        bool IsKeyDown(INPUT_KEY key) => (keyDown & key) != 0;
        bool IsKeyUp(INPUT_KEY key) => (keyUp & key) != 0;
        bool IsKeyHold(INPUT_KEY key) => (keyHold & key) != 0;
    }
}

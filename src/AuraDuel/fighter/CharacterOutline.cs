using AuraDuel.Platform;

namespace AuraDuel.Fighter
{
    /// <summary>Switches the fighter's sprite between its default and its outline material. Our renderer has
    /// one parameter set per instance, so the material is a float "_Outline" (1 outline, 0 default) and the
    /// outline material's colour parameter "_Color" is kept as "_OutlineColor" (so it cannot clash with a tint).</summary>
    public sealed class CharacterOutline : Behaviour
    {
        public const string OUTLINE_PARAM = "_Outline";
        public const string OUTLINE_COLOR_PARAM = "_OutlineColor";
        public SpriteRenderer spriteRenderer;
        public string defaultMaterial = "SPRITE_DEFAULT";
        public string outlineMaterial = "SPRITE_OUTLINE";
        public Color outlineColor = Color.White;
        public bool isOutline;


        public void SetOutlineColor(Color c)
        {
            outlineColor = c;
            TurnOnOutline();
        }

        public void DisableOutline()
        {
            isOutline = false;
            spriteRenderer?.SetFloat(OUTLINE_PARAM, 0f);
        }

        public void TurnOnOutline()
        {
            isOutline = true;
            if (spriteRenderer == null) return;
            spriteRenderer.SetFloat(OUTLINE_PARAM, 1f);
            spriteRenderer.SetColor(OUTLINE_COLOR_PARAM, outlineColor);
        }
    }
}

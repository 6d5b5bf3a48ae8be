using AuraDuel.Platform;

namespace AuraDuel.Authoring
{
    /// <summary>What sets one form's design apart: look colours, tempo, hitting power, poses and skills.</summary>
    public sealed class Style
    {
        public string name;
        public Color ghost, ki;
        public float bodyW = 18, bodyH = 35;      // half extents of the collision body
        public float spriteY = 0;
        public float avatar = 0;
        public float tempo = 1f;                  // > 1 plays faster
        public float power = 1f;                  // damage multiplier
        public float reach = 1f;                  // box offsets and sizes
        public float knock = 1f;                  // knock-back speeds
        public bool isForm;                       // a transformation (stronger presentation)
        public bool hasBeam, hasUltimate;
        public bool megaBeamUltimate = true;      // ultimate: MEGA_BEAM, else a melee rush
        public string special = "ENERGY_SHOT";    // NORMAL_SKILL + CHARGE: ENERGY_SHOT, KI_BALL or a kit move
        /// <summary>The ki-skill button's move when it is not the plain beam (a kit move; shows the button).</summary>
        public string skill;
        /// <summary>The ultimate when it is neither the mega beam nor the melee rush (a kit move).</summary>
        public string ultimate;
        // which of the form's combos the bot's move records point at
        public string botNormalSkill = "KI_BLAST", botStrong = "RUSH", botCounter = "COUNTER";
        /// <summary>The bot's ranged skill when the ki-skill button is shown; a melee move there would be thrown from afar.</summary>
        public string botSpecial = "BEAM";
        public string spark = "HIT_SPARK_M";      // spark of mid hits
        // poses of the melee slots: jab, straight, hook, ender, knee, launcher, axe, dash strike, finisher
        public string[] melee = { "JAB", "STRAIGHT", "HOOK", "SPIN_KICK", "KNEE", "UPPERCUT", "AXE_KICK", "DASH_PUNCH", "DOUBLE_AXE" };
        public float chargeSpeed = 60, raisePower = 14, dashSpeed = 700, dashCost = 8, teleCost = 20, teleDistance = 60;
        public float introTime = 1.4f;

        public Style Clone() => (Style)MemberwiseClone();

        /// <summary>The ki-skill button is shown: a beam or a kit move sits on it.</summary>
        public bool HasSkillButton => hasBeam || skill != null;
        public bool HasUltimate => hasUltimate || ultimate != null;
    }
}

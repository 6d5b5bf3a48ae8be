/*
 * Builds the styles from which the movesets are tuned, as plain data with no logic beyond deriving
 * forms. All creates each base style, and Form copies a base and strengthens the copy; a form can
 * itself be the base of the next one. Fields a style does not set keep the defaults of Style. A
 * form takes its base's values at the moment of the call, so changes meant for both must come
 * before it and changes meant for the form alone after it.
 */
using System.Collections.Generic;
using static AuraDuel.Authoring.Kit;

namespace AuraDuel.Authoring
{
    /// <summary>Every warrior form of the roster, as a style on the shared layout.</summary>
    public static class Roster
    {
        /// <summary>
        /// Tempo and power are final values that replace the base's, while knock, charge speed and
        /// dash speed build on it. Whatever is not assigned here, such as reach, body size, moves
        /// and bot choices, comes over from the base.
        /// </summary>
        static Style Form(Style b, string name, float tempo, float power, int ghost, int ki)
        {
            var f = b.Clone();
            // Example: RYUGA's knock of 1.1 becomes 1.155 for RYUGA_BURST, so a hard push of 680
            // goes from 748 to 785.
            f.name = name; f.isForm = true; f.tempo = tempo; f.power = power; f.knock = b.knock * 1.05f;
            f.ghost = Rgb(ghost, 0.65f); f.ki = Rgb(ki);
            // The spark is set outright, so a base's own choice is lost. The two speeds are
            // relative and add up when forms are chained.
            f.spark = "HIT_SPARK_L"; f.chargeSpeed = b.chargeSpeed * 1.2f; f.dashSpeed = b.dashSpeed + 60;
            // Gives the form its own array, so editing one of its melee names cannot change the
            // base.
            f.melee = (string[])b.melee.Clone();
            return f;
        }

        /// <summary>
        /// Each call builds new Style objects and a new list, so callers do not share them between
        /// calls. In the melee arrays position decides the role: jab, straight, hook, ender, knee,
        /// launcher, axe, dash attack, finisher.
        /// </summary>
        public static List<Style> All()
        {
            var kaito = new Style
            {
                name = "KAITO", ghost = Rgb(0x4FA8FF, 0.6f), ki = Rgb(0x7FD4FF), hasBeam = true, hasUltimate = true, power = 1.05f,
                special = "ENERGY_SHOT",
            };
            var awakened = Form(kaito, "KAITO_AWAKENED", 1.08f, 1.1f, 0xFFD84A, 0xFFE873);
            // Built on the awakened form and not on the base, so the relative gains apply twice:
            // knock x 1.1025, charge speed x 1.44 and dash speed + 120 compared with KAITO. Tempo
            // 1.15 and power 1.22 are used as written.
            var ascended = Form(awakened, "KAITO_ASCENDED", 1.15f, 1.22f, 0xFFF2A0, 0x9FF7FF);

            // The skill and ultimate names are offered to KitMove before the shared designs. With
            // hasBeam and megaBeamUltimate off, the shared fallbacks would be the charged shot and
            // the melee ultimate.
            var ryuga = new Style
            {
                name = "RYUGA", ghost = Rgb(0xFF5A3C, 0.6f), ki = Rgb(0xFF8A3C), hasBeam = false, hasUltimate = true,
                megaBeamUltimate = false, special = "KI_BALL", tempo = 0.95f, power = 1.05f, reach = 1.05f, knock = 1.1f,
                bodyW = 19, bodyH = 36, skill = "FLYING_FIST", ultimate = "RAPID_BARRAGE",
                melee = new[] { "FRONT_KICK", "STRAIGHT", "ELBOW", "HIGH_KICK", "KNEE", "UPPERCUT", "AXE_KICK", "FLYING_KICK", "DOUBLE_AXE" },
            };
            // Goes from tempo 0.95 to 1.05 and power 1.05 to 1.25, so the ender's 2.6 damage rises
            // from 2.73 to 3.25.
            var burst = Form(ryuga, "RYUGA_BURST", 1.05f, 1.25f, 0xFF2E63, 0xFFB13C);

            // Quick but short: the jab's box opens at 0.08 instead of 0.09, and its width shrinks
            // from 40 to 38.
            var sora = new Style
            {
                name = "SORA", ghost = Rgb(0x7CF2C4, 0.55f), ki = Rgb(0xB8FFE4), tempo = 1.12f, power = 1.05f, reach = 0.95f,
                bodyW = 16, bodyH = 33, special = "ENERGY_SHOT", dashCost = 6, skill = "PUNCH", botStrong = "BEAM", botSpecial = "SPECIAL",
                melee = new[] { "JAB", "FRONT_KICK", "HOOK", "SIDE_KICK", "KNEE", "UPPERCUT", "AXE_KICK", "FLYING_KICK", "DOUBLE_AXE" },
            };

            var zenko = new Style
            {
                name = "ZENKO", ghost = Rgb(0xB45CFF, 0.6f), ki = Rgb(0xD79CFF), tempo = 1.05f, special = "KI_PUSH", skill = "KI_SHIELD",
                botCounter = "SPECIAL",
                melee = new[] { "STRAIGHT", "JAB", "ELBOW", "SPIN_KICK", "KNEE", "UPPERCUT", "AXE_KICK", "DASH_PUNCH", "DOUBLE_AXE" },
            };
            var overdrive = Form(zenko, "ZENKO_OVERDRIVE", 1.12f, 1.2f, 0xFF4FD8, 0xFF9CF0);
            // Set after Form has copied the base, so only the form gains this flag and ZENKO keeps
            // his own value.
            overdrive.hasUltimate = true;

            var mira = new Style
            {
                name = "MIRA", ghost = Rgb(0xFF9ED2, 0.55f), ki = Rgb(0xFFC4E6), tempo = 1.1f, power = 0.95f,
                bodyW = 16, bodyH = 33, special = "KI_BALL", teleCost = 15, skill = "ENERGY_BALL", ultimate = "DARK_BALL",
                botNormalSkill = "SPECIAL",
                melee = new[] { "JAB", "SIDE_KICK", "HIGH_KICK", "SPIN_KICK", "KNEE", "UPPERCUT", "AXE_KICK", "FLYING_KICK", "DOUBLE_AXE" },
            };

            // The slow, long end of the scale: the ender's box opens at 0.165 instead of 0.14 and
            // is 73.6 wide instead of 64, for 3.15 damage and a push of 816.
            var goran = new Style
            {
                name = "GORAN", ghost = Rgb(0x9C7A4A, 0.6f), ki = Rgb(0xE0B060), hasUltimate = true, megaBeamUltimate = false,
                tempo = 0.85f, power = 1.21f, reach = 1.15f, knock = 1.2f, bodyW = 22, bodyH = 39, special = "KI_BALL",
                spark = "HIT_SPARK_L", dashCost = 10, chargeSpeed = 55, skill = "KI_EXPLOSION",
                melee = new[] { "STRAIGHT", "HOOK", "ELBOW", "DOUBLE_AXE", "KNEE", "UPPERCUT", "AXE_KICK", "DASH_PUNCH", "DOUBLE_AXE" },
            };

            // HIGH_KICK stands in the launcher position, yet the move still sends the target up at
            // angle 62, because angle and hit animation come from the slot and not from the name.
            var vexa = new Style
            {
                name = "VEXA", ghost = Rgb(0x38E0A0, 0.6f), ki = Rgb(0x9CFF5A), tempo = 1.05f, special = "ENERGY_SHOT",
                bodyW = 17, bodyH = 34, skill = "SLASH_DISC", ultimate = "DESTRUCT_BALL", botNormalSkill = "BEAM",
                melee = new[] { "JAB", "HOOK", "SIDE_KICK", "SPIN_KICK", "KNEE", "HIGH_KICK", "AXE_KICK", "FLYING_KICK", "DOUBLE_AXE" },
            };

            // The ultimate name goes to KitMove first, so hasUltimate leads to the shared mega
            // beam only if that name is declined.
            var noctis = new Style
            {
                name = "NOCTIS", ghost = Rgb(0x5A4AFF, 0.6f), ki = Rgb(0x8C7CFF), hasBeam = true, hasUltimate = true,
                power = 1.0f, special = "DARK_BALL", ultimate = "TARGET_BURST",
                melee = new[] { "JAB", "STRAIGHT", "ELBOW", "SPIN_KICK", "KNEE", "UPPERCUT", "AXE_KICK", "DASH_PUNCH", "DOUBLE_AXE" },
            };
            // Inherits the beam flag, special and ultimate name of NOCTIS, so the two differ in
            // strength, speed and colours but not in their choice of moves.
            var eclipse = Form(noctis, "NOCTIS_ECLIPSE", 1.1f, 1.25f, 0xC03CFF, 0xE070FF);

            // BORUK: the giant bomber, slow and hard to move, everything he throws goes off
            var boruk = new Style
            {
                name = "BORUK", ghost = Rgb(0xFF7A1A, 0.6f), ki = Rgb(0xFFB347), tempo = 0.82f, power = 1.15f, reach = 1.2f, knock = 1.2f,
                bodyW = 24, bodyH = 41, spriteY = 0, special = "KI_EXPLOSION", skill = "TARGET_BURST", ultimate = "SELF_DESTRUCTION",
                spark = "HIT_SPARK_L", dashCost = 12, dashSpeed = 620, chargeSpeed = 55,
                melee = new[] { "STRAIGHT", "HOOK", "ELBOW", "DOUBLE_AXE", "KNEE", "UPPERCUT", "AXE_KICK", "DASH_PUNCH", "DOUBLE_AXE" },
            };

            // SELKA: the blade dancer, all kicks; discs at range, ki strikes once she is in
            var selka = new Style
            {
                name = "SELKA", ghost = Rgb(0x9FE8FF, 0.55f), ki = Rgb(0xD6F6FF), tempo = 1.12f, power = 0.92f, reach = 1.05f,
                bodyW = 16, bodyH = 37, special = "SLASH_DISC", skill = "PUNCH", ultimate = "RAPID_BARRAGE", botStrong = "BEAM", botSpecial = "SPECIAL",
                dashCost = 6, teleCost = 16,
                melee = new[] { "FRONT_KICK", "SIDE_KICK", "HIGH_KICK", "SPIN_KICK", "KNEE", "HIGH_KICK", "AXE_KICK", "FLYING_KICK", "DOUBLE_AXE" },
            };

            // TAIGA: the short, stocky brawler who keeps you at arm's length, then throws fists of ki
            var taiga = new Style
            {
                name = "TAIGA", ghost = Rgb(0xFFB020, 0.6f), ki = Rgb(0xFFD36B), tempo = 1.0f, power = 1.22f, reach = 0.95f, knock = 1.1f,
                bodyW = 20, bodyH = 31, special = "KI_PUSH", skill = "FLYING_FIST", hasUltimate = true, megaBeamUltimate = false,
                botCounter = "SPECIAL",
                melee = new[] { "JAB", "HOOK", "ELBOW", "UPPERCUT", "KNEE", "UPPERCUT", "DOUBLE_AXE", "DASH_PUNCH", "DOUBLE_AXE" },
            };
            var fury = Form(taiga, "TAIGA_FURY", 1.1f, 1.2f, 0xFF6A00, 0xFFC14D);
            // Both changes follow the copy, so TAIGA keeps hasUltimate and names no ultimate of
            // his own. The form relies on the named move instead of the flag.
            fury.hasUltimate = false; fury.ultimate = "RAPID_BARRAGE";

            // JINNA: the sphere mage behind her barrier
            var jinna = new Style
            {
                name = "JINNA", ghost = Rgb(0x6CF0FF, 0.55f), ki = Rgb(0xB5FAFF), tempo = 1.0f, power = 0.98f, bodyW = 16, bodyH = 35,
                special = "ENERGY_BALL", skill = "KI_SHIELD", ultimate = "DESTRUCT_BALL", botNormalSkill = "SPECIAL", teleCost = 16,
                melee = new[] { "JAB", "STRAIGHT", "SIDE_KICK", "SPIN_KICK", "KNEE", "UPPERCUT", "AXE_KICK", "FLYING_KICK", "DOUBLE_AXE" },
            };
            // Keeps JINNA's moves, body size and teleCost of 16; only the values that Form assigns
            // are different.
            var radiant = Form(jinna, "JINNA_RADIANT", 1.08f, 1.18f, 0xFFF4A8, 0xFFFFFF);

            // ORIN: the old master: a push for whoever comes close, the beam for whoever stays away
            var orin = new Style
            {
                name = "ORIN", ghost = Rgb(0xE8E0C8, 0.55f), ki = Rgb(0xFFF1C2), hasBeam = true, hasUltimate = true, tempo = 0.95f,
                power = 1.1f, bodyW = 17, bodyH = 36, special = "KI_PUSH", botCounter = "SPECIAL", chargeSpeed = 70,
                melee = new[] { "STRAIGHT", "JAB", "ELBOW", "SIDE_KICK", "KNEE", "UPPERCUT", "AXE_KICK", "DASH_PUNCH", "DOUBLE_AXE" },
            };

            // QUILL: the small trickster: dark orbs and discs from every angle, blasts set off on you
            var quill = new Style
            {
                name = "QUILL", ghost = Rgb(0xB8FF3C, 0.55f), ki = Rgb(0xE2FF8A), tempo = 1.15f, power = 0.9f, reach = 0.9f,
                bodyW = 14, bodyH = 29, special = "DARK_BALL", skill = "SLASH_DISC", ultimate = "TARGET_BURST", botNormalSkill = "SPECIAL",
                dashCost = 5, teleCost = 12, teleDistance = 70,
                melee = new[] { "JAB", "FRONT_KICK", "HOOK", "SPIN_KICK", "KNEE", "HIGH_KICK", "AXE_KICK", "FLYING_KICK", "DOUBLE_AXE" },
            };

            // A style has to be listed here to be part of the roster; creating it above is not
            // enough. Each form follows directly after the style it was built from.
            return new List<Style>
            {
                kaito, awakened, ascended, ryuga, burst, sora, zenko, overdrive, mira, goran, vexa, noctis, eclipse,
                boruk, selka, taiga, fury, jinna, radiant, orin, quill,
            };
        }
    }
}

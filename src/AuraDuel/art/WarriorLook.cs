using System.Collections.Generic;
using AuraDuel.Platform;

namespace AuraDuel.Art
{
    public enum HairStyle { Spiky, SpikyTall, Flame, Long, Mohawk, Bald, Tied, Swept, Wild, Bob }
    public enum Build { Normal, Lean, Heavy, Tall }

    /// <summary>How one warrior form looks: palette, hair, build and aura. Forms of one warrior
    /// share the outfit and escalate hair and aura.</summary>
    public sealed class WarriorLook
    {
        public string name;
        public Color skin, hair, gi, gi2, belt, eyes, aura;
        public Color boots, wrist, pants;
        public HairStyle hairStyle;
        public Build build;
        public bool sleeveless, coatTail, scarf, headband, shoulderPads, female;
        /// <summary>0..1: how much the form's power shows (brighter hair rim, eye glow).</summary>
        public float power;
        /// <summary>Overall size against the standard body (1): giants and small fighters.</summary>
        public float height = 1f;

        // Body shape on top of the build (1 = as the build has it).
        /// <summary>Width of the chest and shoulders.</summary>
        public float shoulders = 1f;
        /// <summary>Width of the waist and hips.</summary>
        public float waist = 1f;
        /// <summary>Thickness of arms, legs and fists.</summary>
        public float limbs = 1f;
        /// <summary>Size of the head.</summary>
        public float headSize = 1f;

        /// <summary>Colour of the cuffs and bands on sleeves and trouser legs (alpha 0: the undershirt colour).</summary>
        public Color trim;

        // A transformed form: 0 means "from power" (a form at power 1 is the full change).
        /// <summary>Size of the hair (spikes grow longer and wider).</summary>
        public float hairScale;
        /// <summary>Extra body size (muscle): thickness grows fully, height by half.</summary>
        public float bulk;
        /// <summary>0..1: light the body gives off (a glow over the skin and a bright rim).</summary>
        public float bodyGlow;

        public float HairScale => hairScale > 0f ? hairScale : 1f + 0.4f * power;
        public float Bulk => bulk > 0f ? bulk : 1f + 0.08f * power;
        public float BodyGlow => bodyGlow > 0f ? bodyGlow : 0.45f * power;
        public Color Trim => trim.a > 0f ? trim : gi2;

        public WarriorLook Clone() => (WarriorLook)MemberwiseClone();
    }

    /// <summary>The roster's looks, keyed by fighter name.</summary>
    public static class Looks
    {
        static readonly Dictionary<string, WarriorLook> _byName = new Dictionary<string, WarriorLook>();
        static readonly List<WarriorLook> _all = new List<WarriorLook>();

        public static IReadOnlyList<WarriorLook> All { get { Ensure(); return _all; } }

        /// <summary>The look of a form; unknown names get the first warrior's look.</summary>
        public static WarriorLook Get(string fighterName)
        {
            Ensure();
            if (fighterName != null && _byName.TryGetValue(fighterName, out var l)) return l;
            // a form suffix we do not know still maps to its base warrior
            if (fighterName != null)
                foreach (var kv in _byName)
                    if (fighterName.StartsWith(kv.Key + "_", System.StringComparison.Ordinal)) return kv.Value;
            return _all[0];
        }

        public static bool Has(string fighterName) { Ensure(); return fighterName != null && _byName.ContainsKey(fighterName); }

        static Color C(string hex) => Color.Hex(hex);

        static void Add(WarriorLook l) { _byName[l.name] = l; _all.Add(l); }

        static void Ensure()
        {
            if (_all.Count > 0) return;
            // KAITO: teal gi over a cream undershirt, auburn spikes under a white headband;
            // forms charge the hair electric blue, then white flame with a violet aura.
            var kaito = new WarriorLook
            {
                name = "KAITO", skin = C("#F2C49B"), hair = C("#5A2E1C"), gi = C("#0E9A9A"), gi2 = C("#F3E9D2"),
                belt = C("#F3E9D2"), eyes = C("#7A4A12"), aura = C("#9FF3E6"), boots = C("#1D2B3A"), wrist = C("#F3E9D2"), pants = C("#1D2B3A"),
                hairStyle = HairStyle.Spiky, build = Build.Normal, headband = true,
            };
            Add(kaito);
            var k1 = kaito.Clone(); k1.name = "KAITO_AWAKENED"; k1.hair = C("#3AA8FF"); k1.eyes = C("#7FE7FF");
            k1.aura = C("#4DB8FF"); k1.hairStyle = HairStyle.SpikyTall; k1.power = 0.5f; Add(k1);
            var k2 = kaito.Clone(); k2.name = "KAITO_ASCENDED"; k2.hair = C("#F4F0FF"); k2.eyes = C("#C9A2FF");
            k2.aura = C("#B77BFF"); k2.hairStyle = HairStyle.Flame; k2.power = 1f; k2.gi = C("#0B7F86"); Add(k2);

            // RYUGA: heavy brawler, crimson wild hair, sleeveless black top, grey pants.
            var ryuga = new WarriorLook
            {
                name = "RYUGA", skin = C("#D9A27A"), hair = C("#C8102E"), gi = C("#23232B"), gi2 = C("#6B6F7A"),
                belt = C("#C8102E"), eyes = C("#3A1A10"), aura = C("#FF3B30"), boots = C("#2A1A14"), wrist = C("#C8102E"), pants = C("#6B6F7A"),
                hairStyle = HairStyle.Wild, build = Build.Heavy, sleeveless = true, headband = true,
            };
            Add(ryuga);
            var r1 = ryuga.Clone(); r1.name = "RYUGA_BURST"; r1.hair = C("#FF8A1F"); r1.aura = C("#FF6A1A");
            r1.eyes = C("#FFB000"); r1.hairStyle = HairStyle.Flame; r1.power = 1f; Add(r1);

            // SORA: lean youngster, white top-knot, sky-blue and white with a trailing scarf.
            Add(new WarriorLook
            {
                name = "SORA", skin = C("#F6D2B4"), hair = C("#EEF3FF"), gi = C("#3FA9F5"), gi2 = C("#F4F7FB"),
                belt = C("#FFC83D"), eyes = C("#1F5FA8"), aura = C("#7FE0FF"), boots = C("#F4F7FB"), wrist = C("#FFC83D"), pants = C("#F4F7FB"),
                hairStyle = HairStyle.Tied, build = Build.Lean, scarf = true,
            });

            // ZENKO: tall monk in violet, silver tail of hair; the overdrive form spikes up in cyan.
            var zenko = new WarriorLook
            {
                name = "ZENKO", skin = C("#8C5A3C"), hair = C("#D8DCE6"), gi = C("#5B2A86"), gi2 = C("#2A1640"),
                belt = C("#E0B43A"), eyes = C("#3A2A1A"), aura = C("#B06CFF"), boots = C("#2A1640"), wrist = C("#E0B43A"), pants = C("#5B2A86"),
                hairStyle = HairStyle.Long, build = Build.Tall,
            };
            Add(zenko);
            var z1 = zenko.Clone(); z1.name = "ZENKO_OVERDRIVE"; z1.hair = C("#4DF2FF"); z1.aura = C("#35E6FF");
            z1.eyes = C("#4DF2FF"); z1.hairStyle = HairStyle.Swept; z1.power = 1f; Add(z1);

            // MIRA: lean, long pink hair, teal and white.
            Add(new WarriorLook
            {
                name = "MIRA", skin = C("#F8D5C2"), hair = C("#FF5FA2"), gi = C("#14B8A6"), gi2 = C("#F1F5F9"),
                belt = C("#FF5FA2"), eyes = C("#0F766E"), aura = C("#FF8CC6"), boots = C("#0F766E"), wrist = C("#F1F5F9"), pants = C("#F1F5F9"),
                hairStyle = HairStyle.Long, build = Build.Lean, female = true,
            });

            // GORAN: the heavy, green mohawk, olive armour plates.
            Add(new WarriorLook
            {
                name = "GORAN", skin = C("#9A6A46"), hair = C("#39D353"), gi = C("#4A5A2A"), gi2 = C("#2E2A22"),
                belt = C("#B8860B"), eyes = C("#2A1A0A"), aura = C("#5CFF7A"), boots = C("#2E2A22"), wrist = C("#B8860B"), pants = C("#2E2A22"),
                hairStyle = HairStyle.Mohawk, build = Build.Heavy, sleeveless = true, shoulderPads = true,
            });

            // VEXA: lean, violet bob, black and magenta bodysuit.
            Add(new WarriorLook
            {
                name = "VEXA", skin = C("#E9C8E6"), hair = C("#8B5CF6"), gi = C("#3B1F5C"), gi2 = C("#E11D8F"),
                belt = C("#E11D8F"), eyes = C("#E11D8F"), aura = C("#E040FB"), boots = C("#E11D8F"), wrist = C("#E11D8F"), pants = C("#2A163F"),
                hairStyle = HairStyle.Bob, build = Build.Lean, female = true,
            });

            // NOCTIS: tall, pale, black swept hair, navy long coat; the eclipse form goes white and blood-red.
            var noctis = new WarriorLook
            {
                name = "NOCTIS", skin = C("#E8E2EA"), hair = C("#15121F"), gi = C("#1A2244"), gi2 = C("#0C0F1E"),
                belt = C("#C0C7D6"), eyes = C("#D1203A"), aura = C("#6D28D9"), boots = C("#0C0F1E"), wrist = C("#C0C7D6"), pants = C("#0C0F1E"),
                hairStyle = HairStyle.Swept, build = Build.Tall, coatTail = true,
            };
            Add(noctis);
            var n1 = noctis.Clone(); n1.name = "NOCTIS_ECLIPSE"; n1.hair = C("#F2F2F7"); n1.aura = C("#FF1F4B");
            n1.eyes = C("#FF2040"); n1.hairStyle = HairStyle.Flame; n1.gi = C("#2A2040"); n1.pants = C("#1C162C"); n1.belt = C("#D1203A");
            n1.wrist = C("#D1203A"); n1.power = 1f; Add(n1);

            // BORUK: the giant, bald and broad, charcoal vest with blast-orange sash and shoulder plates.
            Add(new WarriorLook
            {
                name = "BORUK", skin = C("#8A5636"), hair = C("#2A1A10"), gi = C("#2B2B30"), gi2 = C("#FF7A1A"),
                belt = C("#FF7A1A"), eyes = C("#FFB347"), aura = C("#FF8A2A"), boots = C("#3A2414"), wrist = C("#FFC83D"), pants = C("#7A5030"),
                hairStyle = HairStyle.Bald, build = Build.Heavy, sleeveless = true, shoulderPads = true, height = 1.17f, shoulders = 1.12f, headSize = 0.94f, trim = C("#FFC83D"),
            });

            // SELKA: tall and lean, platinum braid, deep navy with an ice-blue top and a long scarf.
            Add(new WarriorLook
            {
                name = "SELKA", skin = C("#F1D3C0"), hair = C("#E6EEFF"), gi = C("#2F63B0"), gi2 = C("#9FE8FF"),
                belt = C("#9FE8FF"), eyes = C("#2A7FD4"), aura = C("#A8F0FF"), boots = C("#16305A"), wrist = C("#9FE8FF"), pants = C("#24508F"),
                hairStyle = HairStyle.Tied, build = Build.Tall, female = true, scarf = true, limbs = 0.9f, waist = 0.92f, trim = C("#E6F8FF"),
            });

            // TAIGA: short and stocky, wild orange mane, black tank top, tiger-orange pants, taped wrists.
            var taiga = new WarriorLook
            {
                name = "TAIGA", skin = C("#C98B5E"), hair = C("#FF8C1A"), gi = C("#18181C"), gi2 = C("#FF8C1A"),
                belt = C("#18181C"), eyes = C("#5A2A08"), aura = C("#FFB020"), boots = C("#18181C"), wrist = C("#F2EEE6"), pants = C("#E08A2A"),
                hairStyle = HairStyle.Wild, build = Build.Heavy, sleeveless = true, headband = true, height = 0.9f, shoulders = 1.08f, limbs = 1.1f, headSize = 1.06f, trim = C("#F2EEE6"),
            };
            Add(taiga);
            var t1 = taiga.Clone(); t1.name = "TAIGA_FURY"; t1.hair = C("#FFE14D"); t1.eyes = C("#FFE14D");
            t1.aura = C("#FF6A00"); t1.hairStyle = HairStyle.Flame; t1.power = 1f; t1.height = 0.95f; Add(t1);

            // JINNA: the mage in a cream robe with teal trim, black top-knot, dark skin.
            var jinna = new WarriorLook
            {
                name = "JINNA", skin = C("#7A4B2E"), hair = C("#1B1B2A"), gi = C("#F2EAD6"), gi2 = C("#2DB7C4"),
                belt = C("#D4A017"), eyes = C("#2DB7C4"), aura = C("#6CF0FF"), boots = C("#1F6F7A"), wrist = C("#D4A017"), pants = C("#1F6F7A"),
                hairStyle = HairStyle.Tied, build = Build.Lean, female = true, coatTail = true, waist = 0.92f, trim = C("#D4A017"),
            };
            Add(jinna);
            var j1 = jinna.Clone(); j1.name = "JINNA_RADIANT"; j1.hair = C("#FFF4A8"); j1.eyes = C("#FFFFFF");
            j1.aura = C("#FFE36B"); j1.hairStyle = HairStyle.Long; j1.power = 1f; j1.gi2 = C("#FFD23F"); Add(j1);

            // ORIN: the old master, white hair swept back, maroon long robe over sand.
            Add(new WarriorLook
            {
                name = "ORIN", skin = C("#E0B48C"), hair = C("#F4F4F0"), gi = C("#7A2E1F"), gi2 = C("#D9B26F"),
                belt = C("#3B2A1A"), eyes = C("#3B2A1A"), aura = C("#FFF1C2"), boots = C("#3B2A1A"), wrist = C("#D9B26F"), pants = C("#3B2A1A"),
                hairStyle = HairStyle.Swept, build = Build.Normal, coatTail = true, height = 0.97f, limbs = 0.9f, shoulders = 0.95f, trim = C("#D9B26F"),
            });

            // QUILL: the small trickster, lime spikes, purple and lime with a scarf.
            Add(new WarriorLook
            {
                name = "QUILL", skin = C("#D8E8B8"), hair = C("#B8FF3C"), gi = C("#5B3FA0"), gi2 = C("#B8FF3C"),
                belt = C("#B8FF3C"), eyes = C("#7A1FA8"), aura = C("#C8FF5A"), boots = C("#B8FF3C"), wrist = C("#5B3FA0"), pants = C("#45307D"),
                hairStyle = HairStyle.SpikyTall, build = Build.Lean, scarf = true, height = 0.84f, headSize = 1.14f, limbs = 0.88f, trim = C("#B8FF3C"),
            });
        }
    }
}

/*
 * Pins how a fighter's id string becomes a readable name, and when a record's own display name
 * wins over it. The first word stands before the dash and the remaining words follow it, with
 * empty pieces between underscores dropped.
 */
using AuraDuel.Data;
using Xunit;

namespace AuraDuel.Tests.Data
{
    public class WarriorNamesTests
    {
        [Theory]
        [InlineData("KAITO", "Kaito")]
        [InlineData("KAITO_AWAKENED", "Kaito — Awakened")]
        [InlineData("MIRA_SUPER_2", "Mira — Super 2")]
        [InlineData("_ODD__NAME_", "Odd — Name")]
        [InlineData("", "")]
        public void Ids_read_as_names(string id, string shown) => Assert.Equal(shown, WarriorNames.FromFighterName(id));

        [Fact]
        public void A_record_may_name_itself()
        {
            var r = new ConfigWarriorItem { id = 1, fighter_name = "KAITO_AWAKENED", display_name = "Kaito the Awakened" };
            Assert.Equal("Kaito the Awakened", WarriorNames.Of(r));
            // A display name of blanks counts as missing, so the name is derived from fighter_name
            // again.
            r.display_name = " ";
            Assert.Equal("Kaito — Awakened", WarriorNames.Of(r));
        }
    }
}

/*
 * Checks plural choice from the bare rule up to finished sentences. PluralRule.FormOf turns a
 * language code and a count into a zero-based form index, and Localisation.Format uses such a form
 * to pick a word from a choice like {n:moneta|monety|monet}. The shipped tables are read from
 * disk, so a changed translation of the bank line or a missing form fails here. The last test
 * builds its own small table instead.
 */
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Tests.Game.Languages;

/// <summary>Counted words take the form their language uses for the number: one and many, and Polish's three forms.</summary>
public sealed class PluralTests
{
    /// <summary>
    /// Each row packs its cases as count:form, split by spaces. In the Polish row 22:1 expects the
    /// second form for 22, while 12:2 expects the third for 12.
    /// </summary>
    [Theory]
    // English, German and Spanish: one for 1 alone.
    [InlineData("en", "0:1 1:0 2:1 5:1 12:1 22:1 25:1 101:1 -1:0 1.5:1")]
    [InlineData("de", "0:1 1:0 2:1 5:1 12:1 22:1 25:1 101:1")]
    [InlineData("es", "0:1 1:0 2:1 5:1 12:1 22:1 25:1 101:1")]
    // French and Brazilian Portuguese: one for 0 and 1.
    [InlineData("fr", "0:0 1:0 2:1 5:1 12:1 22:1 25:1 101:1 1.5:1")]
    [InlineData("pt-BR", "0:0 1:0 2:1 5:1 12:1 22:1 25:1 101:1")]
    // Polish: one for 1; few for 2-4, 22-24, 102-104 but not 12-14; many for the rest; a fraction takes few.
    [InlineData("pl", "0:2 1:0 2:1 3:1 4:1 5:2 11:2 12:2 13:2 14:2 21:2 22:1 24:1 25:2 101:2 102:1 112:2 1000:2 1.5:1")]
    // A language the rule does not know counts as English does.
    [InlineData("xx", "0:1 1:0 2:1")]
    public void Each_language_picks_its_form_for_a_count(string language, string countsAndForms)
    {
        foreach (string pair in countsAndForms.Split(' '))
        {
            string[] parts = pair.Split(':');
            // Parsed with the invariant culture so that 1.5 means one and a half on a machine
            // whose own decimal separator is a comma.
            double count = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) == PluralRule.FormOf(language, count),
                $"{language}: {count} takes form {PluralRule.FormOf(language, count)}, not {parts[1]}");
        }
    }

    /// <summary>
    /// The coin word follows the bank count, not the amount left after. French 0 takes the
    /// singular, and Polish 112 takes the third form because it ends in 12.
    /// </summary>
    [Theory]
    [InlineData("en", 1, 0, "Your bank: 1 coin, 0 after.")]
    [InlineData("en", 0, 0, "Your bank: 0 coins, 0 after.")]
    [InlineData("en", 2500, 0, "Your bank: 2500 coins, 0 after.")]
    [InlineData("de", 1, 0, "In der Spardose: 1 Münze, danach 0.")]
    [InlineData("fr", 0, 0, "Tirelire\u202F: 0 pièce, puis 0.")]
    [InlineData("fr", 2, 1, "Tirelire\u202F: 2 pièces, puis 1.")]
    [InlineData("pl", 1, 0, "W skarbonce: 1 moneta, potem 0.")]
    [InlineData("pl", 22, 0, "W skarbonce: 22 monety, potem 0.")]
    [InlineData("pl", 25, 0, "W skarbonce: 25 monet, potem 0.")]
    [InlineData("pl", 112, 0, "W skarbonce: 112 monet, potem 0.")]
    public void The_bank_line_counts_its_coins_in_the_language(string code, int bank, int after, string expected)
    {
        StringTable english = LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, "en"));
        var texts = new Localisation(LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, code)), english);

        Assert.Equal(expected, texts.Format("cars.bank_line", [TextArg.Number("bank", bank), TextArg.Number("after", after)]));
    }

    [Theory]
    [MemberData(nameof(StringTableTests.Shipped), MemberType = typeof(StringTableTests))]
    public void A_counted_word_names_a_number_of_its_text_and_gives_every_form_of_its_language(string code)
    {
        StringTable table = LanguageTables.ReadFile(LanguageTables.PathOf(LanguageTables.ShippedFolder, code));

        // Faults are gathered and asserted once, so a failing run lists each bad key of the table
        // together.
        var wrong = new List<string>();
        foreach (string key in table.Keys)
        {
            table.TryGet(key, out string text);
            foreach ((string name, int forms) in Localisation.ChoicesOf(text))
            {
                if (!Localisation.PlaceholdersOf(text).Contains(name))
                    wrong.Add($"{key}: {{{name}:...}} counts no placeholder of the text");
                if (forms != PluralRule.FormsOf(code))
                    wrong.Add($"{key}: {{{name}:...}} gives {forms} forms, {code} has {PluralRule.FormsOf(code)}");
            }
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void A_counted_word_for_a_value_that_is_no_number_takes_the_last_form()
    {
        // With Polish rules, a text value such as dużo has no count and takes monet, the last
        // form. The number 2.5 is a fraction, takes form 1, and is written with the table's comma.
        var table = new StringTable("pl", "Polski", ",", new Dictionary<string, string> { ["a.b"] = "{n} {n:moneta|monety|monet}" });

        Assert.Equal("dużo monet", new Localisation(table).Format("a.b", [TextArg.Of("n", "dużo")]));
        Assert.Equal("2,5 monety", new Localisation(table).Format("a.b", [TextArg.Number("n", 2.5, 1)]));
    }
}

/*
 * Checks the two helpers that the language content tests rely on, using short inline texts in
 * place of real files. KeyList must expand number sets in order and refuse broken ones; KeyUsage
 * must pick keys out of C# source and JSON.
 */
namespace Quarrow.Game.Tests.Localization;

public class KeyListTests
{
    [Fact]
    public void Number_sets_expand_to_one_key_per_number()
    {
        // The set {1..3,5,7..8} gives 1, 2, 3, 5, 7 and 8; the last entry shows that text after
        // the brace is kept.
        var keys = KeyList.Expand(new[] { "# note", "", "  cinematic  ", "zeru_sc_{1..3,5,7..8}", "gun_{22}", "tutorial_{1..2}_title" });
        Assert.Equal(new[] { "cinematic", "zeru_sc_1", "zeru_sc_2", "zeru_sc_3", "zeru_sc_5", "zeru_sc_7", "zeru_sc_8", "gun_22", "tutorial_1_title", "tutorial_2_title" }, keys);
    }

    [Theory]
    [InlineData("gun_{1..3")]
    [InlineData("gun_{3..1}")]
    public void A_malformed_number_set_is_refused(string line)
    {
        Assert.Throws<FormatException>(() => KeyList.Expand(new[] { line }));
    }

    [Fact]
    public void Code_names_a_key_only_by_a_literal_argument_of_a_lookup()
    {
        const string code = """
            a = Locale.Text("levelname1");
            b = Locale.Has( "cinematic" );
            c = LocalizeBase.GetLocalizedString("comingsoon") + Locale.GetLocalizedString("no_points");
            d = Locale.Text("gun_" + n);
            e = Other.Text("not_a_key");
            """;
        // The call with "gun_" + n is left out because its literal is not the whole argument, and
        // Other.Text is not a known lookup.
        Assert.Equal(new[] { "levelname1", "cinematic", "comingsoon", "no_points" }, KeyUsage.InCodeText(code, "x.cs").Select(u => u.Key));
    }

    [Fact]
    public void Data_names_a_key_in_localization_and_text_key_fields_and_Tiled_properties()
    {
        const string json = """
            {
              "objects": [
                { "name": "Title", "components": [ { "type": "Localize", "localizationKey": "menu_continue" } ] },
                { "components": [ { "type": "Sign", "captionTextKey": "msg_bed", "inputKey": "Space", "localizationKey": "" } ] },
                { "properties": [ { "name": "localizationKey", "type": "string", "value": "msg_door_locked" },
                                  { "name": "speed", "type": "float", "value": 3 } ] }
              ]
            }
            """;
        // The empty localizationKey is dropped, and inputKey does not end in TextKey. Sorting
        // keeps the walking order out of the comparison.
        Assert.Equal(new[] { "menu_continue", "msg_bed", "msg_door_locked" }, KeyUsage.InDataText(json, "x.json").Select(u => u.Key).Order(StringComparer.Ordinal));
    }
}

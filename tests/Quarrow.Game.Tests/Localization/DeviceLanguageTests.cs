/*
 * Checks two mappings around SystemLanguage: from a system locale name to a language, and from a
 * language number to its name. Both are direct calls with no fixture or simulation, so the tables
 * of cases are the whole specification.
 */
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Localization;

public class DeviceLanguageTests
{
    [Theory]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("uk_UA", SystemLanguage.Ukrainian)]
    [InlineData("TR_tr.UTF-8", SystemLanguage.Turkish)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("es_ES@euro", SystemLanguage.Spanish)]
    [InlineData("fr", SystemLanguage.French)]
    [InlineData("IT-it", SystemLanguage.Italian)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("xx_XX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData(null, SystemLanguage.Unknown)]
    public void A_locale_name_gives_its_language(string? name, SystemLanguage expected)
    {
        // Region, encoding and letter case vary freely in the cases, but for Chinese the rest of
        // the name decides: zh_CN is simplified, while zh_TW and zh-Hant-HK are traditional.
        Assert.Equal(expected, DeviceLanguage.FromLocaleName(name));
    }

    [Fact]
    public void Every_language_number_has_the_name_its_file_is_called_by()
    {
        Assert.Equal("English", Locale.LanguageName(10));
        Assert.Equal("Ukrainian", Locale.LanguageName(38));
        Assert.Equal("Unknown", Locale.LanguageName(42));
        Assert.Null(Locale.LanguageName(43));
        Assert.Null(Locale.LanguageName(-1));
        // Parsing each name back must return its own number; a misspelled name would make
        // Enum.Parse throw.
        for (var n = 0; n <= 42; n++) Assert.Equal(n, (int)Enum.Parse<SystemLanguage>(Locale.LanguageName(n)!));
    }
}

/*
 * Checks how the string table is parsed, which language is chosen and what happens when loading
 * fails. Each test writes its table through LocaleScene, then asks for the manager, which is the
 * moment the table and the language are read. A stored preference or a channel bridge must
 * therefore be in place before that first request.
 */
using Skyburst.Engine.Logging;
using Skyburst.Game.Localisation;

namespace Skyburst.Game.Tests.Localisation;

public sealed class LocalizationManagerTests
{
    [Theory]
    [InlineData("zh", "中文")]
    [InlineData("en", "English")]
    [InlineData("fr", "English")]
    public void LanguagePicksTheColumnAndExtraFieldsAreIgnored(string lang, string expected)
    {
        // Rows read key=Chinese=English, so for "word" the fourth and fifth fields are dropped.
        // "fr" has no column of its own and gets the English one, yet it is stored unchanged.
        using var l = new LocaleScene("first=一=One\nword=中文=English=ignored=too");
        var m = l.Manager();
        m.setLang(lang);
        Assert.Equal(expected, m.GetValue("word"));
        Assert.Null(m.GetValue("missing"));
        Assert.Equal(lang, l.World.Preferences.GetString("lang"));
    }

    [Fact]
    public void CarriageReturnStaysPartOfTheLastField()
    {
        using var l = new LocaleScene("a=甲=A\r\nb=乙=B");
        var m = l.Manager();
        m.setLang("en");
        // Rows are cut at the line feed alone, so a table saved with CRLF endings carries the
        // return into the English text.
        Assert.Equal("A\r", m.GetValue("a"));
        Assert.Equal("B", m.GetValue("b"));
    }

    [Theory]
    [InlineData("overseas", "en")]
    [InlineData("xiaomi", "zh")]
    [InlineData(null, "zh")]
    public void FirstUseSeedsTheLanguageFromTheChannel(string? channel, string expected)
    {
        using var l = new LocaleScene();
        // With a null channel no bridge exists in the world, and the language still falls to "zh".
        if (channel is not null) l.Bridge(channel);
        var m = l.Manager();
        Assert.Equal(expected, m.language);
        Assert.Equal(expected, l.World.Preferences.GetString("lang"));
    }

    [Fact]
    public void AStoredLanguageWinsAndIsReadOnlyOnce()
    {
        using var l = new LocaleScene();
        l.Bridge("overseas");
        l.World.Preferences.SetString("lang", "fr");
        var m = l.Manager();
        Assert.Equal("fr", m.language);
        // The stored "fr" beats the "en" that the overseas channel would have seeded; the text
        // comes from the English column.
        Assert.Equal("Hello", m.GetValue("hello"));
        // A write that bypasses setLang changes the stored preference, not the language shown.
        l.World.Preferences.SetString("lang", "zh");
        Assert.Same(m, LocalizationManager.GetInstance);
        Assert.Equal("fr", m.language);
    }

    [Theory]
    [InlineData("a=1=2\nb=1", 2, "fewer than three fields")]
    [InlineData("a=1=2\n", 2, "ends with a line break")]
    [InlineData("a=1=2\n\nb=3=4", 2, "empty line")]
    [InlineData("a=1=2\nb=3=4\na=5=6", 3, "occurs again")]
    public void AMalformedTableRegistersNothingAndIsRetried(string table, int line, string fault)
    {
        using var l = new LocaleScene(table);
        Assert.Null(LocalizationManager.Of(l.World));
        var error = Assert.Single(l.S.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"line {line}: ", error.Message);
        Assert.Contains(fault, error.Message);
        // A failed load must leave the slot empty, otherwise the corrected table written below
        // would never be read.
        Assert.Null(LocalizationManager._instance);

        l.WriteTable("a=甲=A");
        Assert.Equal("甲", l.Manager().GetValue("a"));
    }

    [Fact]
    public void AMissingTableIsReportedAndRetried()
    {
        using var l = new LocaleScene(table: null);
        Assert.Null(LocalizationManager.Of(l.World));
        Assert.Contains(l.S.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("My/lang"));
        l.WriteTable("a=甲=A");
        Assert.NotNull(LocalizationManager.Of(l.World));
    }

    [Fact]
    public void ShippedTableLoadsWithEveryArticleNameInBothLanguages()
    {
        var s = new Support.GameScene(Path.Combine(AppContext.BaseDirectory, "content"));
        var m = LocalizationManager.Of(s.World);
        Assert.NotNull(m);
        Assert.DoesNotContain(s.Log.Entries, e => e.Level >= LogLevel.Warning);
        foreach (var lang in new[] { "zh", "en" })
        {
            m.setLang(lang);
            // Article names are looked up by number, so a gap anywhere in pyro_1 to pyro_30 would
            // leave an article without a name.
            for (int id = 1; id <= 30; id++) Assert.False(string.IsNullOrWhiteSpace(m.GetValue("pyro_" + id)), $"pyro_{id} in {lang}");
            foreach (var key in new[] { "title_catalogue", "btn_start", "btn_back", "btn_day", "btn_night", "cam_object", "cam_view", "btn_layout", "loading", "tip_1" })
                Assert.False(string.IsNullOrWhiteSpace(m.GetValue(key)), $"{key} in {lang}");
        }
    }
}

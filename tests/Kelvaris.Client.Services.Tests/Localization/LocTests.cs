/*
 * Tests the static Loc class: how it picks the language, looks up texts, formats them and
 * translates a UI tree. Loc keeps its language and listeners per runtime, so nearly every test
 * first builds a LocRig, which pins the culture, writes the strings table and starts a headless
 * host. The language is settled the first time it is asked for, so stored preferences and the
 * system language must be set before the first read. Disposing the rig restores the cultures.
 */
using Kelvaris.Engine.UI;
using Kelvaris.Localization;

namespace Kelvaris.Client.Services.Tests.Localization;

public sealed class LocTests
{
    [Theory]
    [InlineData(Language.En, "Hello", "Shipyard", "Harbour")]
    [InlineData(Language.Az, "Salam", "Shipyard", "Liman")]
    [InlineData(Language.Ru, "Привет", "Shipyard", "Harbour")]
    public void A_text_missing_in_the_current_language_falls_back_to_english(Language language, string greet, string onlyEn, string noRu)
    {
        using var rig = new LocRig();
        Loc.Set(language);

        // The table has no Russian text for "no.ru" and only English for "only.en", so Russian
        // gets "Harbour" and "Shipyard" from the English column.
        Assert.Equal((greet, onlyEn, noRu), (Loc.Get("greet"), Loc.Get("only.en"), Loc.Get("no.ru")));
    }

    [Fact]
    public void A_key_the_table_lacks_gives_the_fallback_else_the_key_and_no_key_gives_nothing()
    {
        // The row exists but all its texts are empty, which must count as missing: "blank" gives
        // the fallback. An empty key gives an empty text even when a fallback is passed.
        using var rig = new LocRig(LocRig.Table(["blank", "", "", ""]));

        Assert.Equal("Fallback", Loc.Get("missing.key", "Fallback"));
        Assert.Equal("missing.key", Loc.Get("missing.key"));
        Assert.Equal("Fallback", Loc.Get("blank", "Fallback"));
        Assert.Equal("", Loc.Get(null));
        Assert.Equal("", Loc.Get("", "Fallback"));
    }

    [Fact]
    public void A_missing_table_warns_once_and_every_lookup_falls_back()
    {
        using var rig = new LocRig(noTable: true);

        Assert.Equal("greet", Loc.Get("greet"));
        Assert.Equal("Salut", Loc.Get("greet", "Salut"));
        Assert.Equal("cannot afford", Loc.Error("cannot_afford"));

        // Three lookups ran against the missing table, yet Single allows just one warning.
        Assert.Equal("[Kelvaris] " + Loc.MissingTableWarning, Assert.Single(rig.Warnings));
    }

    [Theory]
    [InlineData(-1, "az-Latn-AZ", Language.Az)]
    [InlineData(-1, "ru-RU", Language.Ru)]
    [InlineData(-1, "uk-UA", Language.Ru)]
    [InlineData(-1, "be-BY", Language.Ru)]
    [InlineData(-1, "kk-KZ", Language.Ru)]
    [InlineData(-1, "de-DE", Language.En)]
    [InlineData(-1, "", Language.En)]
    [InlineData(7, "ru-RU", Language.Ru)]
    [InlineData(3, "az-Latn-AZ", Language.Az)]
    [InlineData(0, "ru-RU", Language.En)]
    [InlineData(1, "ru-RU", Language.Az)]
    [InlineData(2, "de-DE", Language.Ru)]
    public void The_current_language_is_the_stored_choice_else_the_device_language(int stored, string culture, Language expected)
    {
        using var rig = new LocRig(culture: culture);
        // Must come before Loc.Current is read, since the first read fixes the language. A
        // negative value means that nothing is stored.
        if (stored >= 0)
            rig.Host.Runtime.Preferences.SetInt(Loc.PrefKey, stored);

        Assert.Equal(expected, Loc.Current);
        // Only 0 to 2 count as a saved choice. With 7 stored on a ru-RU device the language is
        // still Russian, but it comes from the culture, so no choice is reported.
        Assert.Equal(stored is >= 0 and <= 2, Loc.HasSavedChoice);
    }

    [Theory]
    [InlineData("", "ru", Language.Ru)]
    [InlineData("", "uk", Language.En)]
    [InlineData("", "az", Language.En)]
    [InlineData("", "", Language.En)]
    [InlineData("de-DE", "ru", Language.En)]
    [InlineData("az-Latn-AZ", "ru", Language.Az)]
    public void Without_a_device_locale_the_language_is_russian_only_when_the_system_language_is(string culture, string system, Language expected)
    {
        using var rig = new LocRig(culture: culture);
        // The system language matters only when the culture is empty: "de-DE" with "ru" stays
        // English. Here "uk" gives English, although the culture uk-UA gives Russian in the test
        // above.
        rig.Host.Runtime.App.SystemLanguage = system;

        Assert.Equal(expected, Loc.Current);
    }

    [Fact]
    public void The_language_stays_for_the_run_once_asked_unless_set()
    {
        using var rig = new LocRig(culture: "ru-RU");
        Assert.Equal(Language.Ru, Loc.Current);

        // Both sources now disagree with the first answer, Azerbaijani in the preferences and
        // English as the culture, and neither may change it during the run.
        rig.Host.Runtime.Preferences.SetInt(Loc.PrefKey, (int)Language.Az);
        LocRig.SetCulture("en-US");

        Assert.Equal(Language.Ru, Loc.Current);
    }

    [Fact]
    public void Set_makes_the_language_current_saves_it_and_raises_changed()
    {
        using var rig = new LocRig();
        var heard = new List<Language>();
        // The listener reads Loc.Current itself, so the recorded value proves that the language
        // has already changed when the event is raised.
        Loc.Changed += () => heard.Add(Loc.Current);

        Loc.Set(Language.Az);

        Assert.Equal([Language.Az], heard);
        Assert.Equal("Salam", Loc.Get("greet"));
        // No unsaved changes means that Set also saved the preferences instead of only writing the
        // value; Azerbaijani is stored as 1.
        Assert.False(rig.Host.Runtime.Preferences.HasUnsavedChanges);
        Assert.Equal(1, rig.Host.Runtime.Preferences.GetInt(Loc.PrefKey));
        Assert.True(Loc.HasSavedChoice);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(99)]
    public void Set_of_an_unknown_language_stores_nothing_and_raises_nothing(int value)
    {
        // An Azerbaijani device makes the last check meaningful: after the refused Set the
        // language must still come from the device, not from an English default.
        using var rig = new LocRig(culture: "az-Latn-AZ");
        var raised = 0;
        Loc.Changed += () => raised++;

        Loc.Set((Language)value);

        Assert.Equal(0, raised);
        Assert.False(rig.Host.Runtime.Preferences.HasKey(Loc.PrefKey));
        Assert.Equal(Language.Az, Loc.Current);
    }

    [Fact]
    public void A_throwing_listener_neither_stops_the_others_nor_the_change()
    {
        using var rig = new LocRig();
        var heard = false;
        // Subscribed first on purpose, so the second listener is reached only if the exception is
        // caught for each listener separately. The fault must still show up in the error log.
        Loc.Changed += () => throw new InvalidOperationException("listener fault");
        Loc.Changed += () => heard = true;

        Loc.Set(Language.Ru);

        Assert.True(heard);
        Assert.Equal(Language.Ru, Loc.Current);
        Assert.Contains(rig.Errors, e => e.Contains("listener fault", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_run_has_its_own_language_and_listeners()
    {
        using var first = new LocRig();
        var heardInFirst = 0;
        Loc.Changed += () => heardInFirst++;
        // Building the second rig makes its runtime the current one, and Loc then works on that
        // runtime's language and listeners.
        using (var second = new LocRig())
        {
            Loc.Set(Language.Ru);
            Assert.Equal("Привет", Loc.Get("greet"));
        }

        // Loc follows the current runtime, so the first must be made current again before its own
        // state can be checked. It still has its en-US language and heard no change.
        first.Host.Runtime.MakeCurrent();
        Assert.Equal(0, heardInFirst);
        Assert.Equal("Hello", Loc.Get("greet"));
    }

    [Fact]
    public void Format_fills_the_placeholders_and_returns_the_text_unformatted_when_arguments_are_missing()
    {
        using var rig = new LocRig();
        Loc.Set(Language.Az);

        Assert.Equal("3 və 4", Loc.Format("both", 3, 4));
        // One argument cannot fill {1}, so the whole text comes back with its placeholders and
        // nothing is thrown.
        Assert.Equal("{0} və {1}", Loc.Format("both", 3));
        Assert.Equal("{0} və {1}", Loc.Format("both"));
        Assert.Equal("missing.key", Loc.Format("missing.key", 1));
    }

    [Fact]
    public void Topic_lookups_build_their_keys_and_fall_back_to_readable_text()
    {
        using var rig = new LocRig();
        Loc.Set(Language.Ru);

        Assert.Equal("Недостаточно ресурсов", Loc.Error("cannot_afford"));
        // Error looks up "err." plus the code; without an entry it shows the code with underscores
        // turned into spaces.
        Assert.Equal("zone locked", Loc.Error("zone_locked"));
        Assert.Equal("", Loc.Error(""));
        Assert.Equal("", Loc.Error(null));
        Assert.Equal("Реголит", Loc.Currency("regolith"));
        // Each topic falls back differently: a currency to its bare id, a building to the text
        // passed in, and a unit without such a text to its full key.
        Assert.Equal("helion", Loc.Currency("helion"));
        Assert.Equal("Drill", Loc.Building("deep_drill", "Drill"));
        Assert.Equal("unit.crawler", Loc.Unit("crawler"));
    }

    [Theory]
    [InlineData(Language.En, "English")]
    [InlineData(Language.Az, "Azərbaycan")]
    [InlineData(Language.Ru, "Русский")]
    [InlineData((Language)9, "English")]
    public void Languages_are_named_in_their_own_words(Language language, string name)
    {
        // Needs no rig, as the names do not depend on the strings table. The undefined value 9 is
        // named as English.
        Assert.Equal(name, Loc.NativeName(language));
    }

    [Fact]
    public void Apply_translates_key_texts_and_again_after_a_language_change()
    {
        using var rig = new LocRig();
        var label = new Label("#greet");
        var button = new Button { Text = "#no.ru" };
        var plain = new Label("Plain text");
        // A leading # marks a text as a key. A lone # has no key after it and must stay as it is.
        var hashOnly = new Label("#");
        var root = new UiElement();
        var inner = new UiElement();
        root.Add(label);
        root.Add(inner);
        inner.Add(button);
        inner.Add(plain);
        inner.Add(hashOnly);

        Loc.Apply(root);
        Assert.Equal(("Hello", "Harbour", "Plain text", "#"), (label.Text, button.Text, plain.Text, hashOnly.Text));

        Loc.Set(Language.Az);
        // The texts now read "Hello" and "Harbour", so this works only if the first Apply kept the
        // keys apart from the shown text.
        Loc.Apply(root);
        Assert.Equal(("Salam", "Liman", "Plain text", "#"), (label.Text, button.Text, plain.Text, hashOnly.Text));

        // A null root is accepted and does nothing.
        Loc.Apply(null);
    }

    [Fact]
    public void Apply_shows_the_key_of_a_text_the_table_lacks()
    {
        using var rig = new LocRig();
        var label = new Label("#tip.99");

        Loc.Apply(label);

        Assert.Equal("tip.99", label.Text);
    }
}

namespace Kovra.Tools.Voices.Tests;

public class SpokenTextTests
{
    public static TheoryData<string, string> Cases => new()
    {
        // Rich-text tags go, with their values and closers; the words stay.
        { "<b>Bravo</b> !", "Bravo !" },
        { "Le <color=#FF7A9A>nez</color> et la <size=120%>gorge</size>", "Le nez et la gorge" },
        { "<i>Vite</i>, <COLOR=red>vite</COLOR>", "Vite, vite" },
        // The written line break (backslash, n, space) becomes a pause between the two lines.
        { @"Commence ici.\n Ensuite, joue !", "Commence ici.<break time=\"450ms\"/>Ensuite, joue !" },
        { @"Un\n deux\n trois", "Un<break time=\"450ms\"/>deux<break time=\"450ms\"/>trois" },
        // A backslash-n without the space is no line break; the stray backslash is not read out.
        { @"A\nB", "A nB" },
        // A break at either end, or two in a row, leaves no empty pause.
        { @"\n Salut\n \n ", "Salut" },
        // Blanks, including the French no-break space, are tidied.
        { "  Tu es\u00a0sûr\u00a0?  ", "Tu es sûr ?" },
        // Characters that mean something in speech markup are kept as text.
        { "Nez & gorge <3", "Nez &amp; gorge &lt;3" },
        // A text that says nothing gives nothing to say.
        { " ", "" },
        { "<b></b>", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void MarkupSaysTheWordsWithPausesForLineBreaks(string text, string expected) =>
        Assert.Equal(expected, SpokenText.ToMarkup(text));

    [Fact]
    public void HashChangesWithTheTextAndWithTheVoiceButNotBetweenRuns()
    {
        var voice = new Voice("f3", 55, 140);
        var french = new VoiceSettings(Language.All[0], voice);
        var german = new VoiceSettings(Language.All[3], voice);
        Assert.Equal(french.Hash("Bonjour"), french.Hash("Bonjour"));
        Assert.NotEqual(french.Hash("Bonjour"), french.Hash("Bonjour !"));
        Assert.NotEqual(french.Hash("Hallo"), german.Hash("Hallo"));
        Assert.NotEqual(french.Hash("Bonjour"), new VoiceSettings(Language.All[0], voice with { Pitch = 56 }).Hash("Bonjour"));
        Assert.Equal("fr+f3", french.EngineVoice);
    }

    [Fact]
    public void EveryLanguageHasItsOwnClipSuffix() =>
        Assert.Equal(["FR", "EN", "SP", "GER"], Language.All.Select(v => v.Suffix));
}

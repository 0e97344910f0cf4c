using CampusPlay.Engine;
using static CampusPlay.Game.Sfx;

namespace CampusPlay.Game;

/// <summary>
/// Each character's cheerful babble. Every character has its own pitch and mouth size (formants), so a
/// child can tell them apart with eyes closed; children sound higher than the grown-ups, the cook lowest.
/// </summary>
internal static class CharacterVoices
{
    internal readonly record struct Voice(CharacterVoice Who, float Pitch, float Formants, string[] Lines);

    internal static readonly Voice[] All =
    [
        new(CharacterVoice.GirlA, 340f, 1.2f, ["hi-yee!", "la-li-la", "wee-hee!", "oo-ooh?"]),
        new(CharacterVoice.GirlB, 385f, 1.24f, ["ya-ya!", "bee-bo-bee", "tee-hee!", "mu-hu?"]),
        new(CharacterVoice.BoyA, 290f, 1.14f, ["hey-yo!", "ba-da-boo", "wa-hoo!", "huh-oh?"]),
        new(CharacterVoice.BoyB, 255f, 1.1f, ["yo-ho!", "bo-bi-bo", "woo-hoo!", "da-da?"]),
        new(CharacterVoice.Teacher, 205f, 1.0f, ["hel-lo!", "wel-done!", "oh-my?", "goo-day"]),
        new(CharacterVoice.Cook, 120f, 0.88f, ["yum-yum!", "ho-ho-ho", "bon-bon!", "oo-la-la"]),
        new(CharacterVoice.BoyC, 425f, 1.22f, ["wow-wow!", "pi-pa-po", "yip-pee!", "who-me?"]),
        new(CharacterVoice.GirlC, 470f, 1.27f, ["ooh-la!", "ti-ta-ti", "yay-yay!", "na-na?"]),
        new(CharacterVoice.BoyD, 230f, 1.12f, ["hey-hey!", "du-bi-du", "yah-hoo!", "oh-no?"]),
        new(CharacterVoice.Nurse, 180f, 1.04f, ["there-there", "all-bet-ter!", "ah-ha?", "hel-lo!"]),
        new(CharacterVoice.Coach, 155f, 0.95f, ["go-go-go!", "hup-hup!", "ready-set?", "good-job!"]),
        new(CharacterVoice.Gardener, 135f, 0.9f, ["ho-hum", "grow-grow!", "oh-ho?", "oh-yes!"]),
    ];

    public static void Add(List<ClipRecipe> r)
    {
        foreach (var v in All)
            for (var i = 0; i < GameClips.VoicesPerCharacter; i++)
            {
                var line = v.Lines[i];
                var name = GameClips.VoiceName(v.Who, i + 1);
                var seed = (int)v.Who * 10 + i;
                r.Add(Fx(name, () =>
                    new SoundBuffer(1.1f).Babble(0.01f, line, v.Pitch, v.Formants, 1f, seed: seed).Trim(TrimTo(line))));
            }
    }

    // Enough room for every syllable and its tail, not much more.
    private static float TrimTo(string line)
    {
        var n = line.Split('-').Length;
        return MathF.Min(1.1f, 0.12f + n * 0.2f + (line.EndsWith('!') || line.EndsWith('?') ? 0.12f : 0f));
    }
}

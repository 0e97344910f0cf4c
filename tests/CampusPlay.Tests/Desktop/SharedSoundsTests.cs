using CampusPlay.Desktop.Audio;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests.Desktop;

/// <summary>A first start makes the sounds every scene holds side by side: the right ones, and only when missing.</summary>
public class SharedSoundsTests
{
    private sealed class Store(Func<string, bool> holds) : IClipStore
    {
        public AudioClip? TryLoad(string name) => null;
        public void Keep(AudioClip clip) { }
        public bool Contains(string name) => holds(name);
    }

    [Fact]
    public void The_sound_managers_clips_and_cheers_are_made_when_the_cache_lacks_them_and_none_once_it_holds_them()
    {
        var missing = SharedSounds.Missing(new Store(_ => false));
        foreach (var name in new[] { "PlayBtnClickSound", "NormalBtnSound", "hitPSEffect", "PuzzlePiecePlacementSound", "CheerUp1", "CheerUp3" })
            Assert.Contains(name, missing);
        Assert.All(missing, n => Assert.Contains(n, GameClips.Names));
        Assert.DoesNotContain(GameClips.BackgroundMusic, missing); // made on a core of its own

        Assert.Empty(SharedSounds.Missing(new Store(_ => true)));
        Assert.Equal(["LetsPlay"], SharedSounds.Missing(new Store(n => n != "LetsPlay")));
    }
}

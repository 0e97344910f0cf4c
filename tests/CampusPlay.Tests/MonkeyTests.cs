using CampusPlay.Desktop.Quality;
using CampusPlay.Game;
using Xunit.Abstractions;

namespace CampusPlay.Tests;

/// <summary>
/// A child plays every scene of the catalogue (new scenes join by themselves). A fixed seed and a
/// moderate number of gestures keep it quick; bench/README.md says how to run a long one.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    private const int Seed = 7;
    private const int Gestures = 60;

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var e in GameScenes.CreateCatalogue().Numbered)
            if (!Monkey.EnteredOnlyByRequest.Contains(e.Name)) data.Add(e.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_child_playing_the_scene_leaves_no_flag_set_and_loses_no_prop(string scene)
    {
        var host = GameProcess.StartHeadless(scene, seed: Seed);
        var result = Monkey.Run(host, new MonkeyOptions { Gestures = Gestures, Seed = Seed });
        output.WriteLine(result.ToString());
        if (result.Failure != null) output.WriteLine(result.Failure.Script);
        Assert.True(result.Passed, result.ToString());
    }
}

/*
 * Plays characters.txt through Yard.Run in the reception scene with seed 1, then checks the world
 * that the finished script leaves behind. The session stays open to the end of the test, because
 * characters, camera and audio are read from its world.
 */
using CampusPlay.Desktop;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>The characters' script in tests/scripts, played as the command line plays it, and what its dump shows.</summary>
public sealed class CharacterScriptTests
{
    private static string Script(string file) => File.ReadAllText(Path.Combine(Yard.TreeRoot(), "tests", "scripts", file));

    [Fact]
    public void The_reception_script_seats_dresses_and_puts_back_a_character_and_the_book_goes_home()
    {
        using var session = Yard.Run(Script("characters.txt"), o =>
        {
            o.SceneName = SceneNames.Reception;
            o.Seed = 1;
        }, GameSession.CreateCatalogue());
        // Checked first, so a script that fails reports the session's own error instead of a
        // puzzling mismatch further down.
        Assert.True(session.ExitCode == 0, session.Error);
        var w = session.World;
        World.Current = w;

        var mia = w.AllObjects().First(o => o.Name == "Mia").GetComponent<CharacterManager>()!;
        Assert.True(mia.isInCharacterBar);
        Assert.Equal(2, mia.currentDressNumber);
        // Compared with the factor of the live controller, so retuning the bar needs no edit here.
        Assert.Equal(CharacterBarController.instance!.CharacterScalingDownFactor, mia.Transform.LocalScale.X, 3);
        var dress = w.AllObjects().First(o => o.Name == "PartyDress").GetComponent<ClothAttacherObjects>()!;
        Assert.Equal(0, dress.currentIndexHolding);
        Assert.Equal(SceneKit.FloorLine, dress.Transform.Position.Y, 3);
        var book = w.FindByPath("Things/Book3")!;
        Assert.Equal(new System.Numerics.Vector3(17.6f, -3.9f, 0), book.Transform.Position);
        Assert.Equal(0f, w.Graphics.MainCamera!.Transform.Position.Y, 3);
        // Either flag left set fails this.
        Assert.False(ItemMover.stop || CameraController.stop);
        Assert.True(w.Audio.PlayedRecently(GameClips.CharacterBtnCloseSound));
    }
}

/*
 * Runs a session on a scene whose builder asks for a sprite that does not exist, and checks that
 * it ends with exit code 1 and an error naming the scene, the sprite and its file.
 */
using System.Numerics;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

public sealed class MissingArtTests
{
    [Fact]
    public void A_scene_whose_picture_is_missing_ends_the_run_naming_the_picture()
    {
        GameProcess.LoadContent();
        var catalogue = Yard.Catalogue().Add("Bare", 5, SceneBuilder.Scene(b => b.Picture("Sign", null, "outdoor/no-such-sign", Vector2.Zero, 1)));
        var s = Yard.Run("wait 1", o => o.SceneName = "Bare", catalogue);
        Assert.Equal(1, s.ExitCode);
        Assert.Contains("scene 'Bare' failed to build: No sprite named \"outdoor/no-such-sign\" (assets/art/outdoor/no-such-sign.svg)",
            s.Error);
    }
}

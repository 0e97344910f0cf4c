/*
 * Checks two tools of the monkey in the reception: GestureMaker, which must come up with gestures
 * for characters, and CharacterChecks, which must notice a character in a wrong state. The first
 * test opens the character panel through OpenReception, while the second leaves it closed and
 * spoils one thing about Mia at a time.
 */
using CampusPlay.Desktop.Quality;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Tests;

/// <summary>The monkey plays with the characters, and its checks know how characters must be at rest.</summary>
public sealed class CharacterMonkeyTests
{
    private static HeadlessHost OpenReception()
    {
        var host = GameProcess.StartHeadless(SceneNames.Reception, seed: 3);
        host.StepSeconds(HubScene.CoverSeconds + HubScene.ClearSeconds + 0.1f);
        Assert.True(host.Get<Button>("HubCanvas/CharacterPanelButton").Click());
        host.StepSeconds(CharacterBarController.SlideSeconds + 0.1f);
        return host;
    }

    [Fact]
    public void With_the_panel_open_the_monkey_carries_characters_about_and_dresses_them()
    {
        var host = OpenReception();
        host.Find("Main Camera").Transform.Position = new System.Numerics.Vector3(16f, -2.7f, -10f);
        // One character out in the room, to be dressed.
        var mia = host.World.AllObjects().First(o => o.Name == "Mia").Transform;
        // The same offset is added at both ends of the drag, so Mia herself is carried to (19,
        // -4).
        var grab = new System.Numerics.Vector3(0, 0.7f, 0);
        host.Drag(mia.Position + grab, new System.Numerics.Vector3(19f, -4f, 0) + grab);
        host.StepSeconds(1f);
        Assert.False(mia.SceneObject.GetComponent<CharacterManager>()!.isInCharacterBar);
        var maker = new GestureMaker(host.World, 5);
        // ToList makes the 300 gestures once. Left lazy, each Contains below would draw further
        // gestures from the maker.
        var made = Enumerable.Range(0, 300).Select(_ => maker.Next(host.FixedDt)).ToList();
        Assert.Contains(made, g => g.Kind == "drag-character" && g.Description.Contains("CharacterPanel/"));
        Assert.Contains(made, g => g.Kind == "dress-up");
    }

    [Theory]
    // what goes wrong, and what the check says
    [InlineData("two-dresses", "wears 2 dresses")]
    [InlineData("off-point", "away from its standing point")]
    [InlineData("big-when-closed", "not tiny")]
    public void The_checks_find_a_character_that_is_not_as_it_should_be(string fault, string expected)
    {
        var host = GameProcess.StartHeadless(SceneNames.Reception, seed: 3);
        host.StepSeconds(1f);
        // Null means no fault found. This baseline shows that the message below comes from the
        // spoiled character and not from the scene as it starts.
        Assert.Null(CharacterChecks.Run(host.World));
        var mia = host.World.AllObjects().First(o => o.Name == "Mia").GetComponent<CharacterManager>()!;
        switch (fault)
        {
            // One dress is worn already, so switching on another makes the two that the message
            // counts.
            case "two-dresses": mia.arrayOfDress[1].SetActive(true); break;
            case "off-point": mia.Transform.LocalPosition = new System.Numerics.Vector3(0.5f, 0, 0); break;
            // Stands for big-when-closed: full scale while the panel is shut.
            default: mia.Transform.LocalScale = System.Numerics.Vector3.One; break;
        }
        Assert.Contains(expected, CharacterChecks.Run(host.World));
    }
}

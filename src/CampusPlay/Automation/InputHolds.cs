using System.Numerics;
using CampusPlay.Engine;
using CampusPlay.Game;

namespace CampusPlay.Desktop.Automation;

/// <summary>
/// Why a press in the world would do nothing now: a hub's entrance, a popup, the rating prompt or a
/// mini-game holds world input. A scripted press that would be swallowed is a mistake in the script, and
/// the reason tells its writer what to wait for.
/// </summary>
internal static class InputHolds
{
    /// <summary>
    /// What holds a press at <paramref name="screen"/> back from the world, or null when the press reaches
    /// it (or lands on a button, which takes it whatever holds the world).
    /// </summary>
    public static string? HeldBy(World world, Vector2 screen)
    {
        if (!GameManager.WorldInputBlocked) return null;
        if (world.Ui.ButtonAt(screen) is { IsInteractable: true }) return null;
        return Describe(world);
    }

    /// <summary>A hub's entrance holds input now; asked after a frame that began with nothing holding it, it began in that frame.</summary>
    public static bool EntranceHolds(World world)
    {
        if (!GameManager.Instance.ForUI) return false;
        foreach (var obj in world.AllObjects())
            if (obj.ActiveInHierarchy && obj.GetComponent<HubScene>() is { Entering: true }) return true;
        return false;
    }

    private static string Describe(World world)
    {
        if (RatingPrompt.Instance.IsShown) return "the rating prompt is in front of the scene (press \"Not now\" or a star first)";
        foreach (var obj in world.AllObjects())
        {
            if (!obj.ActiveInHierarchy) continue;
            if (obj.GetComponent<HubScene>() is { Entering: true })
                return $"the hub's entrance still holds input (it clears {HubScene.CoverSeconds + HubScene.ClearSeconds:0.##} s " +
                       "after the scene starts: wait longer first)";
            if (obj.GetComponent<SettingPopup>() is { IsOpen: true }) return "the settings popup is open (close it first)";
        }
        if (GameManager.Instance.ForMiniGame) return "a mini-game is in front of the scene";
        return "a popup or menu in front of the scene holds input";
    }
}

using System.Numerics;
using CampusPlay.Engine;

namespace CampusPlay.Game;

/// <summary>
/// The panel's pages: when its standing points do not all fit across the view, they are shared out over
/// pages, and two picture arrows at the strip's ends turn them (round and round, so neither arrow is ever
/// one that does nothing). A character dragged along the panel opens a gap only on the page shown.
/// </summary>
public sealed partial class CharacterBarController
{
    public const float PageSeconds = 0.35f;

    /// <summary>The widest spacing of the points, and the narrowest before they go onto pages.</summary>
    public float widestPointSpacing = 3.1f, narrowestPointSpacing = 2.3f;
    /// <summary>Room kept free at each end of a strip without arrows, and the room an arrow takes at each end.</summary>
    public float edgeRoom = 0.8f, arrowRoom = 1.4f;
    public Transform? previousPageArrow, nextPageArrow;
    public int currentPage;

    private int _perPage = 1, _pages = 1;
    private float _spacing, _laidOutWidth;

    public int PageCount => _pages;

    /// <summary>The page that standing point <paramref name="i"/> is on.</summary>
    public int PageOf(int i) => i / _perPage;

    private float ViewWidth() => 2f * HalfViewWidth();

    /// <summary>Shares the points out over as few pages as fit the view, and shows the page that was shown.</summary>
    private void LayOutPages()
    {
        var width = ViewWidth();
        _laidOutWidth = width;
        var n = Math.Max(1, arrayOfStandingPoints.Length);
        var open = width - 2f * edgeRoom;
        if (n * narrowestPointSpacing <= open)
        {
            (_perPage, _pages) = (n, 1);
            _spacing = MathF.Min(widestPointSpacing, open / n);
        }
        else
        {
            open = width - 2f * arrowRoom;
            _perPage = Math.Max(1, (int)(open / narrowestPointSpacing));
            _pages = (n + _perPage - 1) / _perPage;
            _spacing = MathF.Min(widestPointSpacing, open / _perPage);
        }
        currentPage = Math.Clamp(currentPage, 0, _pages - 1);
        for (var i = 0; i < arrayOfStandingPoints.Length; i++)
        {
            var p = arrayOfStandingPoints[i];
            Tweens.Kill(p);
            p.LocalPosition = p.LocalPosition with { X = PointX(i) };
        }
        var arrowX = width / 2f - arrowRoom / 2f;
        PlaceArrow(previousPageArrow, -arrowX);
        PlaceArrow(nextPageArrow, arrowX);
    }

    private void PlaceArrow(Transform? arrow, float x)
    {
        if (arrow == null) return;
        arrow.LocalPosition = arrow.LocalPosition with { X = x };
        arrow.SceneObject.SetActive(_pages > 1);
    }

    /// <summary>Where point <paramref name="i"/> stands with the current page shown: a page's points are centred on it.</summary>
    private float PointX(int i)
    {
        var page = PageOf(i);
        var onPage = Math.Min(_perPage, arrayOfStandingPoints.Length - page * _perPage);
        return (page - currentPage) * _laidOutWidth + (i - page * _perPage - (onPage - 1) / 2f) * _spacing;
    }

    private bool IsShown(int i) => PageOf(i) == currentPage;

    /// <summary>An arrow was tapped: the next page (or the one before) slides in.</summary>
    public void TurnPage(int by)
    {
        if (_pages < 2 || stop || GameManager.WorldInputBlocked || ItemMover.selectedItem != null) return;
        if (SoundManager.instance is { } sm) sm.PlayEffect(sm.NormalBtnSound);
        ShowPage(((currentPage + by) % _pages + _pages) % _pages);
    }

    /// <summary>Slides the points so that <paramref name="page"/> is the one in view.</summary>
    public void ShowPage(int page)
    {
        page = Math.Clamp(page, 0, _pages - 1);
        if (page == currentPage) return;
        currentPage = page;
        for (var i = 0; i < arrayOfStandingPoints.Length; i++)
            arrayOfStandingPoints[i].TweenLocalPositionX(PointX(i), PageSeconds);
    }

    /// <summary>A character was stood on point <paramref name="i"/>: its page comes into view, so the child sees where it went.</summary>
    public void ShowPageOf(int i)
    {
        if (i >= 0 && i < arrayOfStandingPoints.Length) ShowPage(PageOf(i));
    }
}

/// <summary>One of the panel's page arrows: a tap turns the page its way.</summary>
public sealed class PanelPageArrow : Component
{
    [Required] public CharacterBarController? panel;
    /// <summary>-1 for the page before, 1 for the next.</summary>
    public int direction = 1;

    protected override void OnPointerUpAsButton() => panel?.TurnPage(direction);
}

using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Timing;
using Engine.UI;
using Kovra.Story;

namespace Kovra.Games.Memory;

/// <summary>
/// Keeps the boards inside the play area with a margin on every screen shape: under the room's
/// bunting (which moves with the way the background is cropped), above the footer, centred while the
/// countdown flower is hidden and clear of it (to its left) once it shows. Each board's cards are made
/// smaller, never larger than the level asks, until the whole grid fits.
/// </summary>
public sealed class BoardArea : SceneComponent
{
    /// <summary>The flower to keep clear of.</summary>
    public CountdownFlower? m_Flower;
    /// <summary>The room's picture, cropped to fill the game; the bunting's lower edge is read in its own pixels.</summary>
    public UiImage? m_Background;
    /// <summary>Lower edge of the bunting in the room picture's pixels (from its top).</summary>
    public float m_BuntingBottom = 215;
    /// <summary>Space kept between the boards and whatever they must stay clear of.</summary>
    public float m_Margin = 28;
    /// <summary>Height kept free at the bottom of the page for the footer (which tells the level's lines over the board).</summary>
    public float m_FooterHeight = 240;
    /// <summary>Width kept free on the right for the flower once it shows (the flower and its own gap to the edge).</summary>
    public float m_FlowerWidth = 390;

    private UiGridLayout? m_grid;
    private Vector2 m_cellSize, m_spacing;
    private int m_count;
    private (Vector2 Size, bool Flower)? m_fitted;

    /// <summary>
    /// A new board: its grid, the cell size and spacing the level asks for and how many cards it holds.
    /// The grid is fitted now and again whenever the screen or the flower changes.
    /// </summary>
    public void Fit(UiGridLayout grid, Vector2 cellSize, Vector2 spacing, int count)
    {
        ArgumentNullException.ThrowIfNull(grid);
        (m_grid, m_cellSize, m_spacing, m_count) = (grid, cellSize, spacing, count);
        m_fitted = null;
        Refit();
    }

    /// <summary>The area the boards may use, in the play page's reference pixels (origin at its lower left).</summary>
    public UiRect PlayArea(Vector2 page, bool flowerShown)
    {
        var top = MathF.Max(BuntingBottomFromTop(page), 0) + m_Margin;
        var left = m_Margin;
        var right = flowerShown ? m_FlowerWidth + m_Margin : m_Margin;
        // Centred until the flower shows: the left keeps as much room as the right.
        if (!flowerShown) left = right;
        var bottom = m_FooterHeight + m_Margin;
        return new UiRect(left, bottom, MathF.Max(page.X - left - right, 0), MathF.Max(page.Y - top - bottom, 0));
    }

    // The background is scaled to cover the page and centred, so its top is cropped on wide screens and
    // the bunting comes lower on tall ones.
    private float BuntingBottomFromTop(Vector2 page)
    {
        var picture = m_Background?.Picture;
        if (picture == null || picture.NativeSize.X <= 0 || picture.NativeSize.Y <= 0) return 0;
        var scale = MathF.Max(page.X / picture.NativeSize.X, page.Y / picture.NativeSize.Y);
        var crop = (picture.NativeSize.Y * scale - page.Y) / 2;
        return m_BuntingBottom * scale - crop;
    }

    /// <inheritdoc />
    protected override void OnUpdate() => Refit();

    private void Refit()
    {
        if (Node.Transform is not RectLayout rect || Node.Parent?.Transform is not RectLayout page) return;
        var shown = m_Flower != null && m_Flower.Node.ActiveInHierarchy && m_Flower.m_CountdownImages is [var first, ..] && first.Alpha > 0;
        var key = (page.Rect.Size, shown);
        if (m_fitted == key) return;
        m_fitted = key;
        var area = PlayArea(page.Rect.Size, shown);
        rect.OffsetMin = new Vector2(area.X, area.Y);
        rect.OffsetMax = new Vector2(area.XMax - page.Rect.Size.X, area.YMax - page.Rect.Size.Y);
        if (m_grid == null || m_grid.IsDestroyed || m_count <= 0) return;
        var columns = Math.Max(1, m_grid.ConstraintCount);
        var rows = (m_count + columns - 1) / columns;
        var width = columns * m_cellSize.X + (columns - 1) * m_spacing.X;
        var height = rows * m_cellSize.Y + (rows - 1) * m_spacing.Y;
        var k = MathF.Min(1, MathF.Min(area.Width / MathF.Max(width, 1), area.Height / MathF.Max(height, 1)));
        m_grid.CellSize = m_cellSize * k;
        m_grid.Spacing = m_spacing * k;
    }
}

/// <summary>
/// While the game is loaded, the storyteller footer's guide is Maitre Quenottes: the footer's own
/// guide animation takes his pictures, and gets its own back when the game goes.
/// </summary>
public sealed class FooterGuide : SceneComponent
{
    /// <summary>The guide's animations for the footer.</summary>
    public AnimControllerAsset? m_Asset;

    private AnimController? m_footerGuide;
    private AnimControllerAsset? m_previous;

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        var guide = MessageFooter.instance?.m_GuideAnimator;
        if (guide == null || m_Asset == null || m_footerGuide != null) return;
        m_footerGuide = guide;
        m_previous = guide.Asset;
        guide.Asset = m_Asset;
    }

    /// <inheritdoc />
    protected override void OnDisabled()
    {
        if (m_footerGuide == null) return;
        if (!m_footerGuide.IsDestroyed && m_footerGuide.Asset == m_Asset) m_footerGuide.Asset = m_previous;
        m_footerGuide = null;
        m_previous = null;
    }
}

/// <summary>A found pair jumps up a little, so the child sees at once that both cards stay.</summary>
public static class CardCelebration
{
    /// <summary>Seconds of the jump.</summary>
    public const float Duration = 0.45f;

    /// <summary>The card's picture grows a little and settles back (its own rotation, the flip's, is left alone).</summary>
    public static IEnumerator Jump(Node picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var t = 0f;
        while (t < Duration)
        {
            t += Clock.Delta;
            var k = Math.Clamp(t / Duration, 0, 1);
            var s = 1 + 0.12f * MathF.Sin(k * MathF.PI);
            picture.Transform.LocalScale = new Vector3(s, s, 1);
            yield return null;
        }
        picture.Transform.LocalScale = Vector3.One;
    }
}

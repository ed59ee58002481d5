using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using TestKit;

namespace Bench;

/// <summary>
/// The engine's interface work for one frame of a synthetic scene of about 10,000 elements, headless:
/// a board of nested rows and columns of pictured cells with their captions on the left, and on the
/// right a scroll list of 2,260 rows (a background, an icon, a label and a value each) of which about
/// twenty show through the list's mask. One benchmark is a frame where nothing changes, one a frame
/// where every element changes (every text gets a new text, every picture a new colour), which is
/// what an interface rebuilt from scratch each frame would cost, and one a frame where the list
/// scrolls.
/// </summary>
[MemoryDiagnoser]
public class SyntheticSceneBenchmarks
{
    /// <summary>Rows of the scroll list.</summary>
    public const int ListRows = 2260;

    private static readonly string[] s_values = Enumerable.Range(0, 16).Select(i => $"{i * 37 % 100} points").ToArray();

    private HeadlessHost m_host = null!;
    private UiScrollView m_list = null!;
    private readonly List<UiText> m_texts = [];
    private readonly List<UiImage> m_images = [];
    private int m_frame;

    /// <summary>The number of interface elements in the scene.</summary>
    public int ElementCount { get; private set; }

    /// <summary>Builds the scene and lets it settle.</summary>
    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(ctx =>
        {
            ctx.AddSystem(new UiSystem());
            Scenes.Register(0, "Synthetic", scene =>
            {
                var canvas = UiNode.Create("Canvas");
                canvas.Add<UiCanvas>();
                scene.Add(canvas);
                Build(canvas);
            });
        }, options: new HeadlessOptions { ScreenSize = new Vector2(1920, 1080) });
        m_host.RunFrames(10);
        var canvasNode = m_host.Find("Canvas");
        m_list = m_host.Find("Canvas/List").Get<UiScrollView>()!;
        ElementCount = 0;
        canvasNode.Visit(n =>
        {
            ElementCount++;
            if (n.Get<UiText>() is { } t) m_texts.Add(t);
            else if (n.Get<UiImage>() is { } i) m_images.Add(i);
        });
        // Measuring a scene that did not build would prove nothing.
        if (ElementCount < 10_000 || m_host.Context.DrawList.Count < 1000)
            throw new InvalidOperationException($"The scene is not there ({ElementCount} elements, {m_host.Context.DrawList.Count} draw commands).");
        Console.WriteLine($"// Synthetic scene: {ElementCount} elements, {m_texts.Count} texts, {m_images.Count} pictures, {m_host.Context.DrawList.Count} draw commands");
    }

    /// <summary>Ends the application.</summary>
    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>A frame in which every text and every picture of the scene changes.</summary>
    [Benchmark(Baseline = true, Description = "synthetic scene of 10,000 elements, every text and picture changing")]
    public int EverythingChangingFrame()
    {
        m_frame++;
        for (var i = 0; i < m_texts.Count; i++) m_texts[i].Text = s_values[(i + m_frame) & 15];
        var shade = 0.5f + (m_frame & 7) / 16f;
        for (var i = 0; i < m_images.Count; i++) m_images[i].Color = new ColorF(shade, 1 - shade / 2, 0.8f);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }

    /// <summary>A frame in which the list scrolls on (and back every 200 frames); nothing else changes.</summary>
    [Benchmark(Description = "synthetic scene of 10,000 elements, its 2,260-row list scrolling")]
    public int ListScrollingFrame()
    {
        m_frame++;
        m_list.Content!.AnchoredPosition = new Vector2(0, (m_frame % 400 < 200 ? m_frame % 200 : 200 - m_frame % 200) * 37);
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }

    /// <summary>A frame in which nothing changes.</summary>
    [Benchmark(Description = "synthetic scene of 10,000 elements at rest")]
    public int RestingFrame()
    {
        m_host.Frame();
        return m_host.Context.DrawList.Count;
    }

    /// <summary>The scene under a root canvas (1920 x 1080 reference pixels).</summary>
    public static void Build(Node canvas)
    {
        var cell = new Picture("cell", null, new Vector2(64, 64));
        var icon = new Picture("icon", null, new Vector2(48, 48));

        // The board: a column of 20 rows of 24 cells, each a picture with its caption.
        var board = UiNode.Create("Board", canvas);
        board.Rect().Anchor(Vector2.Zero, new Vector2(0.55f, 1)).Stretch(20, 20, 20, 20);
        var column = board.Add<UiVerticalLayout>();
        column.Spacing = 4;
        column.ControlChildWidth = column.ControlChildHeight = true;
        column.ExpandChildWidth = column.ExpandChildHeight = true;
        for (var r = 0; r < 20; r++)
        {
            var row = UiNode.Create($"Row{r}", board);
            row.Add<UiImage>().Color = new ColorF(0.9f, 0.9f, 1);
            var h = row.Add<UiHorizontalLayout>();
            h.Spacing = 2;
            h.Padding = Padding.All(2);
            h.ControlChildWidth = h.ControlChildHeight = true;
            h.ExpandChildWidth = h.ExpandChildHeight = true;
            for (var c = 0; c < 24; c++)
            {
                var box = UiNode.Create($"Cell{c}", row);
                var image = box.Add<UiImage>();
                image.Picture = cell;
                image.Color = new ColorF(1, 0.8f, 0.6f);
                var caption = UiFactory.Text(box, "Caption", s_values[(r + c) & 15], 14);
                caption.Rect!.Stretch();
                caption.Alignment = UiAlign.MiddleCenter;
            }
        }

        // The list: a clipped viewport over a column that fits its rows.
        var list = UiFactory.ScrollList(canvas, "List", spacing: 4);
        list.Rect!.Anchor(new Vector2(0.55f, 0), Vector2.One).Stretch(20, 20, 20, 20);
        for (var i = 0; i < ListRows; i++)
        {
            var row = UiNode.Create($"Item{i}", list.Content!.Node);
            row.Add<UiImage>().Color = new ColorF(1, 1, 0.9f);
            row.Add<UiLayoutElement>().PreferredHeight = 44;
            var h = row.Add<UiHorizontalLayout>();
            h.Spacing = 8;
            h.Padding = new Padding(8, 8, 2, 2);
            h.ControlChildWidth = h.ControlChildHeight = true;
            var iconImage = UiFactory.Image(row, "Icon", icon);
            iconImage.PreserveAspect = true;
            var label = UiFactory.Text(row, "Label", $"Item {i}", 24, align: UiAlign.MiddleLeft);
            label.Node.Add<UiLayoutElement>().FlexibleWidth = 1;
            UiFactory.Text(row, "Value", s_values[i & 15], 24);
        }
    }
}

using Engine.Core;

namespace Kovra.Widgets;

/// <summary>Marks the element a dragged <see cref="DragDrop"/> is lifted into, so it is drawn above everything of its game but stays inside it.</summary>
public sealed class DragDropSurface : SceneComponent
{
}

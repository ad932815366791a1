using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Tests.World;

/// <summary>A list cell that keeps what it was bound to and how often.</summary>
public sealed class RecordingCell : TableViewCell<int>
{
    public int Item = -1;
    public int Binds;

    public override void UpdateContent(int itemData)
    {
        Item = itemData;
        Binds++;
    }
}

/// <summary>
/// Lobby worlds: a scroll view with its content and a cell template, as a scene would hold a recycling list.
/// The view object is the viewport; the template (registered at <see cref="CellTemplatePath"/>) is the content's
/// first child, anchored at the content's top-left with its pivot centred.
/// </summary>
internal sealed partial class TestWorld
{
    public const string CellTemplatePath = "Test/ListCell";

    /// <summary>
    /// A list of type <typeparamref name="TList"/> on a scroll view of <paramref name="viewSize"/> whose cells are
    /// <typeparamref name="TCell"/> of <paramref name="cellSize"/>. <paramref name="list"/> sets the list's fields
    /// and <paramref name="cell"/> each cell's parts before anything wakes.
    /// </summary>
    public static TList ScrollList<TList, TCell>(Vector2 viewSize, Vector2 cellSize, Action<TList>? list = null, Action<TCell>? cell = null)
        where TList : Behaviour, new()
        where TCell : Behaviour, new()
    {
        Templates.Register(CellTemplatePath, parent =>
        {
            var rt = new RectTransform();
            var go = new GameObject("Cell", transform: rt, parent: parent);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = cellSize;
            var c = go.AddComponent<TCell>();
            cell?.Invoke(c);
            return go;
        });
        return Templates.Build(() =>
        {
            var viewRt = new RectTransform { SizeDelta = viewSize };
            var view = new GameObject("ScrollView", transform: viewRt);
            var contentRt = new RectTransform();
            _ = new GameObject("Content", transform: contentRt, parent: viewRt);
            var scroll = view.AddComponent<ScrollRect>();
            scroll.Content = contentRt;
            Templates.Instantiate(CellTemplatePath, contentRt);
            var l = view.AddComponent<TList>();
            if (l is TableViewController<int> table) table.cellParent = contentRt;
            list?.Invoke(l);
            return l;
        });
    }

    /// <summary>A list of <see cref="RecordingCell"/>s.</summary>
    public static UI_IntList RecordingList(Vector2 viewSize, Vector2 cellSize, Action<UI_IntList>? list = null) =>
        ScrollList<UI_IntList, RecordingCell>(viewSize, cellSize, list);

    /// <summary>Scrolls a list's content down by <paramref name="down"/> and right by <paramref name="right"/> from its top-left and lets the scroll view report it.</summary>
    public void Scroll<T>(TableViewController<T> list, float down, float right = 0)
    {
        var content = list.cellParent!;
        content.AnchoredPosition = new Vector2(-right, -content.Rect.Height + down);
        Step();
    }
}

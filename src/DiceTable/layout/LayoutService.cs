using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Layout;

/// <summary>
/// Chooses the table's layout by the window's shape and moves every bound part when it changes, while the game
/// runs: a resize from tall to wide lays the table out again without disturbing a throw.
/// </summary>
public sealed class LayoutService
{
    private readonly List<(GameObject Owner, Action<TableLayout> Apply)> bindings = [];

    public LayoutService(Vector2 portraitDesign)
    {
        Portrait = TableLayout.Portrait(portraitDesign.X, portraitDesign.Y);
        Landscape = TableLayout.Landscape(portraitDesign.Y, portraitDesign.X);
        Current = Portrait;
    }

    public TableLayout Portrait { get; }

    public TableLayout Landscape { get; }

    public TableLayout Current { get; private set; }

    /// <summary>The layout for a window: wide windows get the landscape table, tall and square ones the portrait.</summary>
    public TableLayout For(int width, int height) => width > height * 1.05f ? Landscape : Portrait;

    /// <summary>Switches to the layout the window's shape asks for; true when it changed.</summary>
    public bool Fit(int width, int height)
    {
        var next = For(width, height);
        if (next == Current)
            return false;
        Current = next;
        bindings.RemoveAll(static b => b.Owner.IsDestroyed);
        foreach (var (_, apply) in bindings.ToArray())
            apply(next);
        return true;
    }

    /// <summary>Places a part now and again whenever the layout changes, for as long as its object lives.</summary>
    public void Bind(GameObject owner, Action<TableLayout> apply)
    {
        bindings.RemoveAll(static b => b.Owner.IsDestroyed);
        bindings.Add((owner, apply));
        apply(Current);
    }

    /// <summary>Places an object at a point of the layout, with a scale.</summary>
    public void Place(GameObject obj, Func<TableLayout, Vector2> at, Func<TableLayout, float>? scale = null)
        => Bind(obj, l =>
        {
            obj.LocalPosition = new Vector3(at(l), 0);
            if (scale is not null)
            {
                var s = scale(l);
                obj.LocalScale = new Vector3(s, s, 1);
            }
        });
}

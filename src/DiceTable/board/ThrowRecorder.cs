using DiceTable.Control;
using DiceTable.Engine;
using DiceTable.Shell;
using DiceTable.Table;

namespace DiceTable.Board;

/// <summary>
/// After every open: says the throw in words (a text line and the window title, for those who do not look at the
/// dice) and, when the player allowed it, adds it to the history.
/// </summary>
public sealed class ThrowRecorder : Component
{
    public HandShakeDice Dice = null!;
    public UiText Line = null!;

    private readonly ThrowHistory history;
    private readonly IWindowShell window;
    private readonly string title;
    private readonly string permission;

    public ThrowRecorder(ThrowHistory history, IWindowShell window, string title, string permission)
    {
        this.history = history;
        this.window = window;
        this.title = title;
        this.permission = permission;
    }

    protected override void Start()
    {
        Dice.Opened += OnOpened;
        window.SetTitle(title);
    }

    protected override void OnDestroy() => Dice.Opened -= OnOpened;

    private void OnOpened(int[] result)
    {
        var service = ACCSVVIP.Instance;
        int[] faces = [.. result.Select(f => (service?.IntToInt(f) ?? f) + 1)];
        var big = Dice.goTX[1].ActiveSelf;
        var record = new ThrowRecord(Game.Clock.GetLocalNow(), faces, big);
        var words = Describe(record);
        Line.Text = words;
        window.SetTitle($"{title} \u2014 {words}");
        Game.Log.Info($"opened: {words}");
        if (Game.Permissions.HasPermission(permission))
            history.Add(record);
    }

    public static string Describe(ThrowRecord r) => $"{r.Faces[0]} \u00b7 {r.Faces[1]} \u00b7 {r.Faces[2]}, total {r.Total}, {(r.Big ? "BIG" : "SMALL")}";
}

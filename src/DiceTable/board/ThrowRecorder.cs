using DiceTable.Engine;
using DiceTable.Table;

namespace DiceTable.Board;

/// <summary>
/// After every open: says the throw in words (a text line and the window title, for those who do not look at the
/// dice) and, when the player allowed it, adds it to the history. It reads only the table's record of the throw.
/// </summary>
public sealed class ThrowRecorder : Component
{
    public const string StartCaption = "START FACES";
    public const string ThrowCaption = "LAST THROW";

    public HandShakeDice Dice = null!;
    public UiText Line = null!;

    /// <summary>The result table's caption: it names a throw only once the table shows one.</summary>
    public UiText? Caption;

    private readonly ThrowHistory history;
    private readonly RunThrows run;
    private readonly string title;
    private readonly string permission;

    public ThrowRecorder(ThrowHistory history, RunThrows run, string title, string permission)
    {
        this.history = history;
        this.run = run;
        this.title = title;
        this.permission = permission;
    }

    protected override void Start()
    {
        Dice.Opened += OnOpened;
        if (Caption is not null)
            Caption.Text = StartCaption;
        // Back from another screen the table shows fresh start faces; the words still give this run's last throw.
        if (run.Last is { } last)
        {
            var words = "Last throw: " + Describe(last);
            Line.Text = words;
            Game.Window.SetTitle($"{title} \u2014 {words}");
        }
        else
        {
            Game.Window.SetTitle(title);
        }
    }

    protected override void OnDestroy() => Dice.Opened -= OnOpened;

    private void OnOpened(ThrowOutcome outcome)
    {
        var record = ThrowRecord.Of(outcome, Game.Clock.GetLocalNow());
        run.Last = record;
        var words = Describe(record);
        Line.Text = words;
        if (Caption is not null)
            Caption.Text = ThrowCaption;
        Game.Window.SetTitle($"{title} \u2014 {words}");
        Game.Log.Info($"opened: {words}");
        if (Game.Permissions.HasPermission(permission))
            history.Add(record);
    }

    /// <summary>
    /// The pictures in view and the marker lit. The total is given only when the pictures add up to the total that
    /// lit the marker, so the line never contradicts itself under a display ordering.
    /// </summary>
    public static string Describe(ThrowRecord r)
    {
        var faces = $"{r.Faces[0]} \u00b7 {r.Faces[1]} \u00b7 {r.Faces[2]}";
        var marker = r.Big ? "BIG" : "SMALL";
        return r.ShownTotal == r.Total ? $"{faces}, total {r.Total}, {marker}" : $"{faces}, {marker}";
    }
}

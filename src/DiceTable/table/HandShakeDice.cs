using System.Globalization;
using System.Numerics;
using DiceTable.Control;
using DiceTable.Engine;

namespace DiceTable.Table;

/// <summary>
/// The shaker table: a bowl with three dice under a lid. A throw is a shake (<see cref="Xoc"/>: the lid covers the
/// bowl, the faces are decided unseen, the sound plays and the table moves along its path) and an open
/// (<see cref="Mo"/>: the faces and markers show, the lid slides away).
/// </summary>
public sealed partial class HandShakeDice : Component
{
    public static HandShakeDice? instance;

    // Scene references used by the cycle.
    public GameObject Table = null!;
    public GameObject TableResult = null!;
    public GameObject SPos = null!;
    public GameObject EPos = null!;
    public GameObject NaOpen = null!;
    public UiImage imgNap = null!;
    public Sprite[] sprNap = [];
    public AudioSource _SXDia = null!;
    public Vector3[] path = [];
    public GameObject btg = null!;
    public GameObject goTaiXiu = null!;
    public GameObject goTaiXiu2 = null!;
    public GameEvent<int[]> OnShowResult { get; } = new();

    // Held for the scene; no step of the table reads them.
    public GameObject[] HolderResult2 = [];
    public object? ControlGaming;
    public float OffSy;
    public float _Heig = 1.0f;
    public GameObject? HeiEnd;
    public GameObject? MenuCheck;
    public UiText? UDID;
    public Animator? anim;
    public GameObject? bantaytrai;
    public GameObject? bantayphai;

    private readonly TableConfig config;
    private readonly float lidMoveSeconds = 0.3f;

    public HandShakeDice(TableConfig config)
    {
        this.config = config;
        Result = [.. config.PreStartFaces];
    }

    public bool IsOpen { get; set; } = true;

    public bool IsShaking { get; private set; }

    /// <summary>
    /// Raised once per open, after the lid has started to slide away, with the throw as it is shown. A listener that
    /// fails is logged and the others still hear it: nothing around the table can stop the bowl from opening.
    /// </summary>
    public event Action<ThrowOutcome>? Opened;

    /// <summary>Raised as a shake begins; true when the table was open, so the lid now slides over it.</summary>
    public event Action<bool>? Shaken;

    /// <summary>Raised when the lid is over the bowl and the table starts along its path: the dice are out of sight.</summary>
    public event Action<bool>? Covered;

    /// <summary>The throw in view: the start result until the first open, then the last one opened.</summary>
    public ThrowOutcome? Displayed { get; private set; }

    /// <summary>Opens in this table's life; 0 while it still shows its start result.</summary>
    public int OpenCount { get; private set; }

    private static ACCSVVIP Service => ACCSVVIP.Instance ?? throw new InvalidOperationException("The result-control service is not running.");

    protected override void OnLoad()
    {
        Game.Tweens.Path(GameObject, path, 0.0001f).OnComplete(() => IsShaking = false);
    }

    protected override void Start()
    {
        TableResult.Show();
        Table.Show();
        instance = this;
        btg.Hide();
        Game.Settings.SetInt(config.StartMarkerKey, 0);
        GenerateResult(atStart: true);
        ShowResult(Result);
        setTableResult(Result);
        NaOpen.Hide();
    }

    protected override void Update(in GameTime time) => RefreshRuleSwitch(time.Delta);

    public void Xoc(bool isFirst)
    {
        imgNap.Sprite = sprNap[Game.Random.Range(0, sprNap.Length)];
        TableResult.Show();
        Table.Show();
        var wasOpen = IsOpen;
        IsOpen = false;
        IsShaking = true;
        Notify(Shaken, wasOpen, "shake");
        NaOpen.Show();
        try
        {
            Service.UpdateSoD();
        }
        catch (Exception e)
        {
            // The bowl must still end the cycle: go on with the record the service still holds.
            Game.Log.Warn($"refresh before the shake failed ({e.GetType().Name}: {e.Message}); shaking with the current record");
        }
        GenerateResult(atStart: false);
        Game.Tweens.Move(NaOpen, EPos.WorldPosition, lidMoveSeconds).SetSnapping(false).OnComplete(() =>
        {
            _SXDia.Play();
            NaOpen.WorldPosition = EPos.WorldPosition;
            Game.Tweens.Path(GameObject, path, isFirst ? 0.0001f : 0.6f).OnComplete(() => IsShaking = false);
            Notify(Covered, isFirst, "cover");
        });
    }

    public void Mo(bool skipTables)
    {
        ShowResult(Result);
        setTableResult(Result);
        if (!skipTables)
        {
            TableResult.Show();
            Table.Show();
        }
        Game.Tweens.Move(NaOpen, SPos.WorldPosition, lidMoveSeconds).SetSnapping(false).OnComplete(() =>
        {
            NaOpen.Show();
            IsOpen = true;
        });
        OpenCount++;
        RaiseOpened();
    }

    private void RaiseOpened()
    {
        if (Displayed is { } outcome)
            Notify(Opened, outcome, "open");
    }

    /// <summary>Each listener on its own: one that fails is logged and the others still hear it.</summary>
    private void Notify<T>(Action<T>? listeners, T value, string what)
    {
        if (listeners is null)
            return;
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<T>)listener)(value);
            }
            catch (Exception e)
            {
                Game.Log.Error($"a listener of the {what} failed ({e.GetType().Name}: {e.Message}); the table goes on");
            }
        }
    }

    public void ClickDau()
    {
        TableResult.LocalScale = Vector3.Zero;
        goTaiXiu.LocalScale = Vector3.One;
        goTaiXiu2.Hide();
    }

    public void ClickChoi()
    {
        TableResult.LocalScale = Vector3.One;
        goTaiXiu.LocalScale = Vector3.Zero;
        goTaiXiu2.Show();
    }

    public void Quit() => Game.Quit();

    private string Faces(int[] r) => string.Join(config.LogSeparator, config.LogOrder.Select(i => r[i].ToString(CultureInfo.InvariantCulture)));
}

using System.Globalization;
using System.Text;
using DiceTable.Engine;

namespace DiceTable.Control;

/// <summary>
/// The result-control service: one long-lived object, created with the first scene and kept across loads. It keeps
/// the mode, the rule switches, the control-info record and the result builder, and re-checks itself after a
/// connectivity probe.
/// </summary>
public sealed partial class ACCSVVIP : Component
{
    // A re-check waits this long for its probe before it gives up and runs the status check anyway.
    private const float ProbeGiveUpSeconds = 7.0f;

    private static ACCSVVIP? registered;
    private static readonly Lock instanceLock = new();
    private static bool destroyed;

    internal static readonly List<int> workA = [];
    internal static readonly List<int> workB = [];
    internal static readonly List<int> workC = [];

    public int _cheatIndex;
    public int _timexpried;
    public int _IRC;
    public int _ICR;
    internal ResultBuilder? builder;
    public CheatInfo? cheatInfo;
    internal float recheckTimer;
    internal bool probePending;
    internal float probeWait;
    public UiText? UDID;
    public bool _internetChecking = true;
    internal string configText = "";
    internal bool hasConfigText;
    internal string numberText;
    internal string codeAlphabet;
    internal string dateCodeAlphabet;
    public bool _CKOFFLINE;
    internal bool offlineInfoReady;
    internal string pairA = "";
    internal string pairB = "";
    internal string pairC = "";
    internal int[] facesA = new int[4];
    internal int[] facesB = new int[4];
    internal int[] facesC = new int[4];

    private readonly ControlConfig config;
    private readonly string probeUrl;

    public ACCSVVIP(ControlConfig config, string probeUrl)
    {
        this.config = config;
        this.probeUrl = probeUrl;
        _cheatIndex = config.InitialMode;
        _timexpried = config.InitialSelector;
        _IRC = config.InitialRuleSwitch;
        _ICR = config.InitialSecondSwitch;
        numberText = config.InitialNumberText;
        codeAlphabet = config.CodeAlphabet;
        dateCodeAlphabet = config.DateCodeAlphabet;
    }

    /// <summary>The registered service, or none before the first one exists and after any has been destroyed.</summary>
    public static ACCSVVIP? Instance
    {
        get
        {
            if (destroyed)
                return null;
            lock (instanceLock)
                return registered;
        }
    }

    internal ControlLabels Labels => config.Labels;

    internal string NumberText => numberText;

    /// <summary>Forgets the class-wide registration; only tests start over within one process.</summary>
    internal static void ResetClassState()
    {
        registered = null;
        destroyed = false;
        workA.Clear();
        workB.Clear();
        workC.Clear();
    }

    private ISettingsStore Store => Game.Settings;

    private GameLog Log => Game.Log;

    private DateTimeOffset Now() => Game.Clock.GetLocalNow();

    private int Hour() => Now().Hour;

    protected override void OnLoad()
    {
        Game.KeepAcrossLoads(GameObject);
        registered = this;
        Game.TimeScale = 1f;
    }

    protected override void OnDestroy() => destroyed = true;

    protected override void Start()
    {
        if (!Store.HasKey(config.Keys.FirstStartMarker))
        {
            var code = new StringBuilder(3);
            for (var i = 0; i < 3; i++)
                code.Append(codeAlphabet[Game.Random.Range(0, codeAlphabet.Length)]);
            Store.SetString(config.Keys.InstallCode, code.ToString().ToUpperInvariant());
            Store.SetString(config.Keys.Derived, Store.GetString(config.Keys.Source) + config.DerivedSuffix);
            Store.Save();
        }
        StartRoutine(CheckingStatus());
    }

    protected override void Update(in GameTime time)
    {
        Game.TimeScale = 1f;
        recheckTimer += time.Delta;
        // Drawn every frame, so from the ambient generator: the number of frames must not shift the throws' sequence.
        var k = Game.AmbientRandom.Range(config.RecheckMinSeconds, config.RecheckMaxSeconds);
        if (recheckTimer > k && (_CKOFFLINE || offlineInfoReady))
        {
            probePending = true;
            StartRoutine(RecheckStatus());
            recheckTimer = 0;
        }
    }

    /// <summary>The status-check routine, not yet started.</summary>
    public IEnumerator<Wait> CheckingStatus()
    {
        var line = UDID ?? throw new InvalidOperationException("The status line is not set.");
        line.Text = config.StatusPrefix + BuildDateCode() + config.StatusSeparator + Store.GetString(config.Keys.StatusLine);
        _CKOFFLINE = true;
        _internetChecking = false;
        cheatInfo = GCINFOFF();
        yield return Wait.NextFrame;
        CreateBuilder();
    }

    private IEnumerator<Wait> RecheckStatus()
    {
        probeWait = 0;
        StartRoutine(ProbeConnection());
        while (true)
        {
            if (!probePending)
            {
                StartRoutine(CheckingStatus());
                yield break;
            }
            probeWait += Game.Time.Delta;
            if (probeWait > ProbeGiveUpSeconds)
                probePending = false;
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator<Wait> ProbeConnection()
    {
        var request = Game.Web.Get(probeUrl);
        yield return Wait.For(request);
        if (!request.IsError)
            probePending = false;
    }

    /// <summary>Before every shake: a new number text and, by mode, a new record.</summary>
    public void UpdateSoD()
    {
        setNumberRandom();
        if (_cheatIndex == 5)
            cheatInfo = GCINFOFF();
        else if (_cheatIndex == 1 && hasConfigText)
            cheatInfo = GCINFO(configText);
    }

    public void setOnline() => StartRoutine(CheckingStatus());

    public void setofff()
    {
        var line = UDID ?? throw new InvalidOperationException("The status line is not set.");
        var number = numberText.Insert(3, config.NumberInsertFirst);
        number = number.Insert(7, config.NumberInsertSecond);
        line.Text = config.LongStatusPrefix + BuildDateCode() + config.LongStatusSeparator
            + Store.GetString(config.Keys.LongStatusLine) + config.LongStatusSecondSeparator + number;
        _CKOFFLINE = true;
        _internetChecking = false;
        cheatInfo = GCINFOFF();
    }

    public void StartBack() => Game.Quit();

    public bool AutoEnableCheat() => _cheatIndex == 4;

    public static string RemoveWhitespace(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsWhiteSpace(c))
                sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>Sum of (code unit − 48) over the text: the digit sum for a text of digits.</summary>
    public static int DigitSum(string text)
    {
        var sum = 0;
        foreach (var c in text)
            sum += c - 48;
        return sum;
    }

    private int StoredDigitSum(string key)
    {
        var s = DigitSum(Store.GetString(key));
        Log.Info(config.Labels.DigitSum + s.ToString(CultureInfo.InvariantCulture));
        return s;
    }
}

using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace DiceTable;

/// <summary>Every configured value of the game, read from the one JSON file shipped with the build.</summary>
public sealed record AppConfig
{
    public required WindowConfig Window { get; init; }

    public required FilesConfig Files { get; init; }

    public required ProbeConfig Probe { get; init; }

    public required ControlConfig Control { get; init; }

    public required TableConfig Table { get; init; }

    public required ScreenConfig Screen { get; init; }

    public required PresentationConfig Presentation { get; init; }

    public required LogConfig Log { get; init; }

    public const string FileName = "config.json";

    private static AppConfig? current;

    /// <summary>The shipped configuration, loaded on first use from the assets folder beside the program.</summary>
    public static AppConfig Current
    {
        get => current ??= Load(DefaultPath);
        set => current = value;
    }

    public static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string DefaultPath => Path.Combine(AssetsFolder, FileName);

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static AppConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ConfigException(path, "(file)", e.Message);
        }
        return Parse(text, path);
    }

    public static AppConfig Parse(string text, string path)
    {
        AppConfig config;
        try
        {
            config = JsonSerializer.Deserialize<AppConfig>(text, Options) ?? throw new ConfigException(path, "$", "the file is empty");
        }
        catch (JsonException e)
        {
            throw new ConfigException(path, e.Path ?? "$", FirstSentence(e.Message));
        }
        config.Validate(path);
        return config;
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private void Validate(string path)
    {
        void Check(bool ok, string field, string what)
        {
            if (!ok)
                throw new ConfigException(path, field, what);
        }
        static bool IsFace(int f) => f is >= 0 and <= 5;
        static bool Distinct3(int[] p) => p.Length == 3 && p.All(v => v is >= 0 and <= 2) && p.Distinct().Count() == 3;

        var c = Control;
        Check(c.CodeAlphabet.Length > 0, "control.codeAlphabet", "must not be empty");
        Check(c.DateCodeAlphabet.Length > 0, "control.dateCodeAlphabet", "must not be empty");
        Check(c.InitialNumberText.Length == 9 && c.InitialNumberText.All(char.IsAsciiDigit), "control.initialNumberText", "must be nine decimal digits");
        Check(c.RecheckMinSeconds < c.RecheckMaxSeconds, "control.recheckMaxSeconds", "must be above recheckMinSeconds");
        Check(c.Ordering.Step > 0, "control.ordering.step", "must be positive");
        Check(c.Ordering.Bound <= 720 && c.Ordering.Bound - c.Ordering.Step + 1 >= 1, "control.ordering.bound", "with step must reduce every number into 1..720");
        Check(c.Ordering.Offset >= 1, "control.ordering.offset", "must be at least 1, so the smallest ordering number is in range");
        Check(c.InitialBaseValues.Length == 6 && c.InitialBaseValues.All(IsFace), "control.initialBaseValues", "must be six faces 0..5");
        Check(c.OfflineBaseValues.Length == 6 && c.OfflineBaseValues.All(IsFace), "control.offlineBaseValues", "must be six faces 0..5");
        Check(c.LowestOption <= c.HighestOption, "control.highestOption", "must not be below lowestOption");
        Check(c.ConfigRecordKeys.Length == 15 && c.ConfigRecordKeys.Distinct().Count() == 15, "control.configRecordKeys", "must be fifteen different keys");
        Check(Probe.TimeoutSeconds > 0, "probe.timeoutSeconds", "must be positive");
        Check(Uri.TryCreate(Probe.Url, UriKind.Absolute, out _), "probe.url", "must be an absolute address");

        var t = Table;
        Check(t.PreStartFaces.Length == 3 && t.PreStartFaces.All(IsFace), "table.preStartFaces", "must be three faces 0..5");
        Check(Distinct3(t.Placement), "table.placement", "must be three different positions 0..2");
        Check(Distinct3(t.StartPositions), "table.startPositions", "must be three different positions 0..2");
        Check(Distinct3(t.LogOrder), "table.logOrder", "must be three different positions 0..2");
        foreach (var (name, table) in t.Selection.All)
        {
            Check(table.Length == 3, $"table.selection.{name}", "must have three entries");
            Check(table.Select(e => e.Face).Distinct().Count() == 3 && table.All(e => e.Face is >= 0 and <= 2), $"table.selection.{name}", "must pair each working face once");
        }
        Check(t.Path.Length > 0 && t.Path.All(p => p.Length == 3), "table.path", "must be a list of [x, y, z] points");
        Check(t.LidPictures >= 1, "table.lidPictures", "must be at least one");

        var win = Window;
        Check(win.MinWidth >= 1 && win.MinWidth <= win.InitialWidth, "window.minWidth", "must be 1..initialWidth");
        Check(win.MinHeight >= 1 && win.MinHeight <= win.InitialHeight, "window.minHeight", "must be 1..initialHeight");
        Check(win.StateSaveDelaySeconds is > 0 and <= 60, "window.stateSaveDelaySeconds", "must be above 0 and at most 60");
        Check(Log.MaxBytes is >= 4096 and <= 1L << 30, "log.maxBytes", "must be 4096..1073741824");
        Check(Log.Files is >= 1 and <= 20, "log.files", "must be 1..20");

        var p = Presentation;
        foreach (var (name, source) in new[] { ("main", p.Effect.Main), ("side", p.Effect.Side) })
        {
            Check(System.Text.Encoding.UTF8.GetByteCount(source.KeyText) == 16, $"presentation.effect.{name}.keyText", "must be 16 bytes in UTF-8");
            Check(System.Text.Encoding.UTF8.GetByteCount(source.IvText) == 16, $"presentation.effect.{name}.ivText", "must be 16 bytes in UTF-8");
            Check(!source.Resource.Contains('/') && !source.Resource.Contains('\\') && !source.Resource.Contains(".."), $"presentation.effect.{name}.resource", "must be a plain resource name");
        }
    }
}

public sealed class ConfigException(string path, string field, string problem)
    : Exception($"{path}: {field}: {problem}")
{
    public string Field { get; } = field;
}

public sealed record WindowConfig(string Title, int DesignWidth, int DesignHeight, int InitialWidth, int InitialHeight, int TargetFrameRate,
    int MinWidth, int MinHeight, float StateSaveDelaySeconds);

public sealed record LogConfig(long MaxBytes, int Files);

public sealed record FilesConfig(string AppFolder, string SettingsFile, string LogFile, string HistoryFile);

public sealed record ProbeConfig(string Url, float TimeoutSeconds);

public sealed record OrderingConfig(int Offset, int Bound, int Step);

public sealed record OfflineConfig(int Code, int Mode, int SecondSwitch);

public sealed record ControlKeys(
    string FirstStartMarker,
    string InstallCode,
    string Source,
    string Derived,
    string StatusLine,
    string LongStatusLine,
    string OfflineSeed,
    string DateCodeSeed,
    string NumberPickSeed,
    string BuilderSeed);

public sealed record ControlLabels(
    string DigitSum,
    string OfflineRecord,
    string OrderingNumber,
    string Permutation,
    string RuleInput,
    string RuleResult,
    string PredictorTerms,
    string PredictorExcluded);

public sealed record ControlConfig(
    int InitialMode,
    int InitialSelector,
    int InitialRuleSwitch,
    int InitialSecondSwitch,
    string InitialNumberText,
    string CodeAlphabet,
    string DateCodeAlphabet,
    ControlKeys Keys,
    string DerivedSuffix,
    string StatusPrefix,
    string StatusSeparator,
    string LongStatusPrefix,
    string LongStatusSeparator,
    string LongStatusSecondSeparator,
    string NumberInsertFirst,
    string NumberInsertSecond,
    int RecheckMinSeconds,
    int RecheckMaxSeconds,
    OfflineConfig Offline,
    OrderingConfig Ordering,
    int[] InitialBaseValues,
    int[] OfflineBaseValues,
    int LowestOption,
    int HighestOption,
    string[] ConfigRecordKeys,
    ControlLabels Labels);

public sealed record SelectionEntry(string Text, int Face);

public sealed record SelectionTables(
    SelectionEntry[] Plain,
    SelectionEntry[] Predictor,
    SelectionEntry[] SuspendableHistory,
    SelectionEntry[] SuspendableRule,
    SelectionEntry[] DirectHistory,
    SelectionEntry[] DirectRule)
{
    [JsonIgnore]
    public IEnumerable<(string Name, SelectionEntry[] Table)> All =>
    [
        ("plain", Plain), ("predictor", Predictor), ("suspendableHistory", SuspendableHistory),
        ("suspendableRule", SuspendableRule), ("directHistory", DirectHistory), ("directRule", DirectRule),
    ];
}

public sealed record TableLabels(string ValueD, string Suspended, string HistoryEntry, string RuleValue, string Faces, string Fallback);

public sealed record TableConfig(
    int[] PreStartFaces,
    int[] Placement,
    int[] StartPositions,
    SelectionTables Selection,
    string StartMarkerKey,
    int[] LogOrder,
    string LogSeparator,
    float[][] Path,
    int LidPictures,
    TableLabels Labels)
{
    public Vector3[] PathPoints() => [.. Path.Select(p => new Vector3(p[0], p[1], p[2]))];
}

public sealed record ScreenConfig(string MoneyKey, int MoneyDefault, string MuteKey, string PauseUnfocusedKey, string WindowKeyPrefix, int HistoryCap);

public sealed record EmbeddedImageSource(string EncryptedHead, string KeyText, string IvText, string Resource);

public sealed record EffectConfig(EmbeddedImageSource Main, EmbeddedImageSource Side);

public sealed record AmbientSoundConfig(bool PlayOnAwake, bool LoopCheck, float WaitTime, float LoopWaitTime);

public sealed record PresentationConfig(
    string Trigger,
    string PermissionToCheck,
    string PermissionToRequest,
    string PermissionPrompt,
    string PermissionKeyPrefix,
    EffectConfig Effect,
    AmbientSoundConfig AmbientSound,
    float LightsWaitBetween,
    float LightsWaitEnd,
    int LightsJumpItemCount);

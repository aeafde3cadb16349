/*
 * Turns the JSON configuration into one immutable object and hands it out only after its checks
 * pass. Load reads the file and gives the text to Parse, which deserializes it through the
 * generated AppConfigJson context and then runs Validate. Unreadable files, malformed JSON and
 * out-of-range values all surface as ConfigException carrying the path, a field and a reason.
 * Validation stops at the first fault, so one run reports one field.
 */
using System.Globalization;
using System.Text.Json;

namespace DiceTable;

/// <summary>Every configured value of the game, read from the one JSON file shipped with the build.</summary>
public sealed record AppConfig
{
    /// <summary>
    /// Being required and non-nullable, a section that is missing or null already fails in the
    /// deserializer, which is why Validate reads the sections without null checks.
    /// </summary>
    public required WindowConfig Window { get; init; }

    public required FilesConfig Files { get; init; }

    public required ProbeConfig Probe { get; init; }

    public required ControlConfig Control { get; init; }

    public required TableConfig Table { get; init; }

    public required ScreenConfig Screen { get; init; }

    public required PresentationConfig Presentation { get; init; }

    public required LogConfig Log { get; init; }

    public const string FileName = "config.json";

    /// <summary>Where the shipped file sits in an assets folder.</summary>
    public static string PathIn(string assetsFolder) => Path.Combine(assetsFolder, FileName);

    /// <summary>
    /// The path travels on to Parse so that later errors can name the file too.
    /// </summary>
    public static AppConfig Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No field can be blamed before there is any text, so "(file)" takes its place.
            // Exceptions other than these two kinds pass through unwrapped.
            throw new ConfigException(path, "(file)", e.Message);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Touches no file: the path only labels errors. A field the records don't know is refused as
    /// well, since AppConfigJson disallows unmapped members, so a misspelt name can't be silently
    /// ignored.
    /// </summary>
    public static AppConfig Parse(string text, string path)
    {
        AppConfig config;
        try
        {
            // A null result comes from the JSON literal null; zero-length text throws
            // JsonException and goes to the catch below.
            config = JsonSerializer.Deserialize(text, AppConfigJson.Default.AppConfig) ?? throw new ConfigException(path, "$", "the file is empty");
        }
        catch (JsonException e)
        {
            // The exception's path, such as $.window.minWidth, becomes the field; without one, the
            // document root "$" is named.
            throw new ConfigException(path, e.Path ?? "$", FirstSentence(e.Message));
        }
        config.Validate(path);
        return config;
    }

    /// <summary>
    /// System.Text.Json ends its messages with ". Path: ... | LineNumber: ...". The cut drops that
    /// tail, as the path is already reported as the field; a message without it is kept whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// The order matters: a failed check throws, so later lines may rely on what earlier ones
    /// established, such as a volume step that is not zero.
    /// </summary>
    private void Validate(string path)
    {
        void Check(bool ok, string field, string what)
        {
            if (!ok)
                throw new ConfigException(path, field, what);
        }
        void Text(string value, string field) => Check(value.Length > 0, field, "must not be empty");
        // The message is only made for a value out of range: formatting numbers is slow the first time, at start-up.
        void Seconds(float value, float low, float high, string field)
        {
            // Written as a negated range so that NaN, for which both comparisons are false, is
            // refused too.
            if (!(value >= low && value <= high))
                Check(false, field, $"must be {low.ToString(CultureInfo.InvariantCulture)}..{high.ToString(CultureInfo.InvariantCulture)} seconds");
        }
        static bool IsFace(int f) => f is >= 0 and <= 5;
        // Accepts just the orderings of 0, 1 and 2: [2, 0, 1] passes, while [0, 0, 1] has two
        // distinct values and fails.
        static bool Distinct3(int[] p) => p.Length == 3 && p.All(v => v is >= 0 and <= 2) && p.Distinct().Count() == 3;

        var w = Window;
        Text(w.Title, "window.title");
        Check(w.DesignWidth is >= 1 and <= MaxPixels, "window.designWidth", $"must be 1..{MaxPixels} pixels");
        Check(w.DesignHeight is >= 1 and <= MaxPixels, "window.designHeight", $"must be 1..{MaxPixels} pixels");
        Check(w.InitialWidth is >= 1 and <= MaxPixels, "window.initialWidth", $"must be 1..{MaxPixels} pixels");
        Check(w.InitialHeight is >= 1 and <= MaxPixels, "window.initialHeight", $"must be 1..{MaxPixels} pixels");
        Check(w.TargetFrameRate is >= 1 and <= 1000, "window.targetFrameRate", "must be 1..1000 frames per second");
        // Tied to the initial size, so the configured opening window is never below its own
        // minimum.
        Check(w.MinWidth >= 1 && w.MinWidth <= w.InitialWidth, "window.minWidth", "must be 1..initialWidth");
        Check(w.MinHeight >= 1 && w.MinHeight <= w.InitialHeight, "window.minHeight", "must be 1..initialHeight");
        Check(w.StateSaveDelaySeconds is > 0 and <= 60, "window.stateSaveDelaySeconds", "must be above 0 and at most 60");

        // Each of these is joined to a folder of ours; a separator or ".." would reach outside it.
        var f = Files;
        Check(IsPlainFileName(f.AppFolder), "files.appFolder", PlainName);
        Check(IsPlainFileName(f.SettingsFile), "files.settingsFile", PlainName);
        Check(IsPlainFileName(f.LogFile), "files.logFile", PlainName);
        Check(IsPlainFileName(f.HistoryFile), "files.historyFile", PlainName);
        Check(f.HistoryFile != f.SettingsFile, "files.historyFile", "must differ from settingsFile, both live in one folder");
        Check(f.LogFile != f.SettingsFile && f.LogFile != f.HistoryFile, "files.logFile", "must differ from settingsFile and historyFile");

        Check(IsProbeAddress(Probe.Url), "probe.url", "must be an absolute http or https address with a host and no user name");
        Seconds(Probe.TimeoutSeconds, 0.5f, 60f, "probe.timeoutSeconds");

        var c = Control;
        Check(c.CodeAlphabet.Length > 0, "control.codeAlphabet", "must not be empty");
        Check(!c.CodeAlphabet.Any(char.IsControl), "control.codeAlphabet", "must not hold control characters");
        Check(c.DateCodeAlphabet.Length > 0, "control.dateCodeAlphabet", "must not be empty");
        Check(!c.DateCodeAlphabet.Any(char.IsControl), "control.dateCodeAlphabet", "must not hold control characters");
        Check(c.InitialNumberText.Length == 9 && c.InitialNumberText.All(char.IsAsciiDigit), "control.initialNumberText", "must be nine decimal digits");
        foreach (var (name, key) in c.Keys.All)
            Text(key, $"control.keys.{name}");
        // Below one second the re-check, and so the probe, would run every frame.
        Check(c.RecheckMinSeconds is >= 1 and <= MaxRecheckSeconds, "control.recheckMinSeconds", $"must be 1..{MaxRecheckSeconds} seconds");
        // Strictly above the minimum, so the span between them is never empty. A minimum of 86400
        // passes the check before but fails here, as no maximum fits above it.
        Check(c.RecheckMaxSeconds > c.RecheckMinSeconds && c.RecheckMaxSeconds <= MaxRecheckSeconds, "control.recheckMaxSeconds", $"must be above recheckMinSeconds and at most {MaxRecheckSeconds}");
        Check(c.Ordering.Step > 0, "control.ordering.step", "must be positive");
        // The second half amounts to step <= bound: bound 720 with step 7 gives 714 and passes,
        // bound 5 with step 6 gives 0 and fails.
        Check(c.Ordering.Bound is >= 1 and <= 720 && c.Ordering.Bound - c.Ordering.Step + 1 >= 1, "control.ordering.bound", "with step must reduce every number into 1..720");
        Check(c.Ordering.Offset >= 1, "control.ordering.offset", "must be at least 1, so the smallest ordering number is in range");
        Check(c.InitialBaseValues.Length == 6 && c.InitialBaseValues.All(IsFace), "control.initialBaseValues", "must be six faces 0..5");
        Check(c.OfflineBaseValues.Length == 6 && c.OfflineBaseValues.All(IsFace), "control.offlineBaseValues", "must be six faces 0..5");
        Check(c.LowestOption <= c.HighestOption, "control.highestOption", "must not be below lowestOption");
        Check(c.ConfigRecordKeys.Length == 15 && c.ConfigRecordKeys.Distinct().Count() == 15, "control.configRecordKeys", "must be fifteen different keys");
        Check(c.ConfigRecordKeys.All(k => k.Length > 0), "control.configRecordKeys", "must not hold an empty key");

        var t = Table;
        Check(t.PreStartFaces.Length == 3 && t.PreStartFaces.All(IsFace), "table.preStartFaces", "must be three faces 0..5");
        Check(Distinct3(t.Placement), "table.placement", "must be three different positions 0..2");
        Check(Distinct3(t.StartPositions), "table.startPositions", "must be three different positions 0..2");
        Check(Distinct3(t.LogOrder), "table.logOrder", "must be three different positions 0..2");
        foreach (var (name, table) in t.Selection.All)
        {
            Check(table.Length == 3, $"table.selection.{name}", "must have three entries");
            // Three entries, three distinct faces, all within 0..2: together they leave no working
            // face out and none used twice.
            Check(table.Select(e => e.Face).Distinct().Count() == 3 && table.All(e => e.Face is >= 0 and <= 2), $"table.selection.{name}", "must pair each working face once");
        }
        Text(t.StartMarkerKey, "table.startMarkerKey");
        Check(t.Path.Length > 0 && t.Path.All(p => p.Length == 3), "table.path", "must be a list of [x, y, z] points");
        // JSON has no literal for infinity, but a number too large for a float, such as 1e999, is
        // read as one.
        Check(t.Path.All(p => p.All(float.IsFinite)), "table.path", "must hold finite numbers");
        Check(t.LidPictures is >= 1 and <= 16, "table.lidPictures", "must be 1..16");

        var s = Screen;
        Text(s.MoneyKey, "screen.moneyKey");
        Text(s.MuteKey, "screen.muteKey");
        Text(s.PauseUnfocusedKey, "screen.pauseUnfocusedKey");
        Text(s.WindowKeyPrefix, "screen.windowKeyPrefix");
        // A cap below one leaves no room for the newest throw and the bowl sticks.
        Check(s.HistoryCap is >= 1 and <= 100_000, "screen.historyCap", "must be 1..100000 throws");
        Text(s.VolumeKey, "screen.volumeKey");
        Check(s.VolumeKey != s.MuteKey, "screen.volumeKey", "must differ from muteKey");
        // Dividing 100 lets whole steps from 0 land exactly on 100: 25 passes, 30 leaves 10 and
        // fails. The range test comes first and keeps a zero step away from the remainder.
        Check(s.VolumeStep is >= 1 and <= 100 && 100 % s.VolumeStep == 0, "screen.volumeStep", "must be 1..100 percent and divide 100");
        // With a step of 10, a default of 70 passes and 75 fails. The remainder can't divide by
        // zero here, because the check above has already thrown for such a step.
        Check(s.VolumeDefault is >= 0 and <= 100 && s.VolumeDefault % s.VolumeStep == 0, "screen.volumeDefault", "must be 0..100 percent, a whole number of steps");

        Check(Log.MaxBytes is >= 4096 and <= 1L << 30, "log.maxBytes", "must be 4096..1073741824");
        Check(Log.Files is >= 1 and <= 20, "log.files", "must be 1..20");

        var p = Presentation;
        Text(p.Trigger, "presentation.trigger");
        Text(p.PermissionToCheck, "presentation.permissionToCheck");
        Text(p.PermissionToRequest, "presentation.permissionToRequest");
        Text(p.PermissionKeyPrefix, "presentation.permissionKeyPrefix");
        // The name goes into the field path, so an error tells which of the two sources is wrong.
        foreach (var (name, source) in new[] { ("main", p.Effect.Main), ("side", p.Effect.Side) })
        {
            Text(source.EncryptedHead, $"presentation.effect.{name}.encryptedHead");
            // Counted in bytes, not characters: sixteen ASCII letters pass, but fifteen and one
            // "é" make 17 bytes and fail.
            Check(System.Text.Encoding.UTF8.GetByteCount(source.KeyText) == 16, $"presentation.effect.{name}.keyText", "must be 16 bytes in UTF-8");
            Check(System.Text.Encoding.UTF8.GetByteCount(source.IvText) == 16, $"presentation.effect.{name}.ivText", "must be 16 bytes in UTF-8");
            Check(IsPlainFileName(source.Resource), $"presentation.effect.{name}.resource", "must be a plain resource name");
        }
        Seconds(p.AmbientSound.WaitTime, 0f, 3600f, "presentation.ambientSound.waitTime");
        Seconds(p.AmbientSound.LoopWaitTime, 0f, 3600f, "presentation.ambientSound.loopWaitTime");
        Seconds(p.LightsWaitBetween, 0f, 60f, "presentation.lightsWaitBetween");
        Seconds(p.LightsWaitEnd, 0f, 60f, "presentation.lightsWaitEnd");
        Check(p.LightsJumpItemCount is >= 0 and <= 1000, "presentation.lightsJumpItemCount", "must be 0..1000");
    }

    private const int MaxPixels = 16384;
    /// <summary>
    /// One day, the ceiling for both re-check bounds.
    /// </summary>
    private const int MaxRecheckSeconds = 86_400;
    private const string PlainName = "must be a plain file name: no folder separators, no \"..\", not absolute";

    /// <summary>A name that stays inside the folder it is joined to.</summary>
    public static bool IsPlainFileName(string name)
        => name.Length is > 0 and <= 255 && name != "."
            && !name.Contains("..", StringComparison.Ordinal)
            && name.IndexOfAny(['/', '\\', ':', '\0']) < 0
            && !name.Any(char.IsControl)
            && name.Trim() == name
            && !Path.IsPathRooted(name);

    /// <summary>
    /// TryCreate runs first, so the later tests only see a parsed address. A bare host name fails
    /// there for want of a scheme, an ftp address fails the scheme test, and a user name before the
    /// host fails the last one.
    /// </summary>
    public static bool IsProbeAddress(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0
            && uri.UserInfo.Length == 0;
}

namespace DiceTable.Engine;

/// <summary>
/// What a timed routine waits for. Resumption rules, all on the main thread:
/// <list type="bullet">
/// <item>NextFrame: the routine phase of the next frame.</item>
/// <item>GameSeconds / RealSeconds: the routine phase of the first later frame at which that much scaled / real time
/// has passed since the wait began; zero or less behaves as NextFrame. At time scale 0 a game-seconds wait never ends.</item>
/// <item>EndOfFrame: the end-of-frame phase of the current frame; asked for during that phase, of the next frame.</item>
/// <item>Request: the routine phase of the first later frame in which the web request is done.</item>
/// </list>
/// </summary>
public readonly record struct Wait(WaitKind Kind, float Seconds = 0, WebRequest? Request = null)
{
    public static Wait NextFrame => new(WaitKind.NextFrame);

    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    public static Wait ForSeconds(float seconds) => new(WaitKind.GameSeconds, seconds);

    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    public static Wait For(WebRequest request) => new(WaitKind.Request, 0, request);
}

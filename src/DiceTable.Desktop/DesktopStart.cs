using System.Reflection;
using System.Runtime.ExceptionServices;
using DiceTable.Art;
using DiceTable.Engine;
using DiceTable.Engine.RaylibBackend;
using DiceTable.Presentation;

namespace DiceTable.Desktop;

/// <summary>
/// The first steps of a launch, side by side: workers read the shipped configuration, then paint the pictures, make
/// the sounds, decode the effect's pictures, open the sound device and put the session together up to its first frame,
/// while this thread opens the hidden window, the longest step and the one that must run here.
/// The program and the benchmark both start this way.
/// </summary>
public sealed class DesktopStart : IDisposable
{
    private readonly Task<AppConfig> reading;
    private readonly Task<Pictures> painting;
    private readonly Task<SoundDevice> sound;
    private readonly Task<EffectImages> effects;
    private Task<DesktopSession>? session;
    private bool soundTaken;

    private DesktopStart(Task<AppConfig> reading, Task<Pictures> painting, Task<SoundDevice> sound, Task<EffectImages> effects)
    {
        this.reading = reading;
        this.painting = painting;
        this.sound = sound;
        this.effects = effects;
    }

    /// <summary>
    /// Starts the workers and opens the hidden window. The plan, given the configuration, names the session's setup and
    /// log; the session is then put together and stepped to its first frame on a worker while the window opens.
    /// </summary>
    public static DesktopStart Begin(string assets, Func<AppConfig, (DesktopSetup Setup, GameLog Log)> plan)
    {
        // The GL library's settings go in the environment before any thread here could read it.
        GlStartup.Configure();
        // The thread pool's first use takes 5-8 ms, which the window's start-up need not wait for: the workers are
        // set going from a thread of their own while this one goes on to the window.
        DesktopStart? start = null;
        ExceptionDispatchInfo? failed = null;
        var starting = new Thread(() =>
        {
            // A throw on a thread of our own would end the process; it is thrown here instead, as it was before.
            try
            {
                start = StartWorkers(assets, plan);
            }
            catch (Exception e)
            {
                failed = ExceptionDispatchInfo.Capture(e);
            }
        })
        { Name = "launch" };
        starting.Start();
        var name = Assembly.GetEntryAssembly()?.GetName().Name ?? "dice-table";
        var window = EarlyWindow.Open(name);
        starting.Join();
        failed?.Throw();
        start!.Window = window;
        return start;
    }

    private static DesktopStart StartWorkers(string assets, Func<AppConfig, (DesktopSetup Setup, GameLog Log)> plan)
    {
        // The font search starts a process of its own; both the window and the steps ahead wait on it.
        _ = FontLocator.Search;
        var reading = Task.Run(() => DesktopSetup.LoadShipped(assets));
        Task<T> Then<T>(Func<AppConfig, T> make) => Task.Run(async () => make(await reading.ConfigureAwait(false)));
        var painting = Then(config => new Pictures(config.Window.DesignWidth, config.Window.DesignHeight));
        var effects = Then(config => EffectImages.Prepare(config.Presentation.Effect, new FolderTextResources(Path.Combine(assets, "resources")), new RaylibImageDecoder()));
        _ = Task.Run(Sounds.Prepare);
        var sound = Task.Run(SoundDevice.Open);
        // The log's first line needs the local time zone, a time formatted and stderr, each slow to set up the first
        // time: set up beside the configuration rather than after it, on the way to the first frame.
        _ = Task.Run(() =>
        {
            _ = $"{DateTimeOffset.Now:HH:mm:ss.fff}";
            _ = Console.Error;
        });
        var start = new DesktopStart(reading, painting, sound, effects);
        start.session = Then(config =>
        {
            var (setup, log) = plan(config);
            return DesktopSession.Prepare(start, setup, log);
        });
        return start;
    }

    /// <summary>The shipped configuration; a <see cref="ConfigException"/> names the file and the field at fault.</summary>
    public AppConfig Config => reading.GetAwaiter().GetResult();

    /// <summary>The pictures at the configured design size, once the configuration has been read.</summary>
    public Pictures Pictures => painting.GetAwaiter().GetResult();

    public EarlyWindow Window { get; private set; } = null!;

    /// <summary>
    /// The session the plan named, put together and stepped to its first frame, waiting for the window; rethrows what
    /// the plan threw (a <see cref="ConfigException"/> when the configuration is invalid).
    /// </summary>
    public DesktopSession Session => session!.GetAwaiter().GetResult();

    /// <summary>The effect's pictures made ahead; null if that went wrong, and the effect then makes them itself.</summary>
    public EffectImages? EffectImages
    {
        get
        {
            try
            {
                return effects.GetAwaiter().GetResult();
            }
            catch (Exception)
            {
                // Only a head start is lost: the effect reads its pictures again and reports what fails.
                return null;
            }
        }
    }

    /// <summary>The sound device, for the game's sound output, which closes it.</summary>
    public SoundDevice TakeSound()
    {
        soundTaken = true;
        return sound.GetAwaiter().GetResult();
    }

    /// <summary>Closes the window and the sound device when no session took them over.</summary>
    public void Dispose()
    {
        // A session is put together beside the window: it must be done before what it uses is closed.
        try
        {
            session?.Wait();
        }
        catch (AggregateException)
        {
            // Whoever asked for the session was told already.
        }
        if (!soundTaken)
        {
            soundTaken = true;
            sound.GetAwaiter().GetResult().Close();
        }
        Window.Dispose();
    }
}

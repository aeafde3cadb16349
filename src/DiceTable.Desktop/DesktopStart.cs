using System.Reflection;
using DiceTable.Art;
using DiceTable.Engine.RaylibBackend;
using DiceTable.Presentation;

namespace DiceTable.Desktop;

/// <summary>
/// The first steps of a launch, side by side: workers read the shipped configuration, then paint the pictures, make
/// the sounds, decode the effect's pictures and open the sound device, while this thread opens the hidden window, the
/// longest step and the one that must run here.
/// The program and the benchmark both start this way.
/// </summary>
public sealed class DesktopStart : IDisposable
{
    private readonly Task<AppConfig> reading;
    private readonly Task<Pictures> painting;
    private readonly Task<SoundDevice> sound;
    private readonly Task<EffectImages> effects;
    private bool soundTaken;

    private DesktopStart(Task<AppConfig> reading, Task<Pictures> painting, Task<SoundDevice> sound, Task<EffectImages> effects, EarlyWindow window)
    {
        this.reading = reading;
        this.painting = painting;
        this.sound = sound;
        this.effects = effects;
        Window = window;
    }

    public static DesktopStart Begin(string assets)
    {
        var reading = Task.Run(() => DesktopSetup.LoadShipped(assets));
        Task<T> Then<T>(Func<AppConfig, T> make) => Task.Run(async () => make(await reading.ConfigureAwait(false)));
        var painting = Then(config => new Pictures(config.Window.DesignWidth, config.Window.DesignHeight));
        var effects = Then(config => EffectImages.Prepare(config.Presentation.Effect, new FolderTextResources(Path.Combine(assets, "resources")), new RaylibImageDecoder()));
        _ = Task.Run(Sounds.Prepare);
        var sound = Task.Run(SoundDevice.Open);
        var name = Assembly.GetEntryAssembly()?.GetName().Name ?? "dice-table";
        return new DesktopStart(reading, painting, sound, effects, EarlyWindow.Open(name));
    }

    /// <summary>The shipped configuration; a <see cref="ConfigException"/> names the file and the field at fault.</summary>
    public AppConfig Config => reading.GetAwaiter().GetResult();

    /// <summary>The pictures at the configured design size, once the configuration has been read.</summary>
    public Pictures Pictures => painting.GetAwaiter().GetResult();

    public EarlyWindow Window { get; }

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
        if (!soundTaken)
        {
            soundTaken = true;
            sound.GetAwaiter().GetResult().Close();
        }
        Window.Dispose();
    }
}

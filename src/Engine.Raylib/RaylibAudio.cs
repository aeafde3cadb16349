using System.Text;
using Raylib_cs;

namespace DiceTable.Engine.RaylibBackend;

/// <summary>The sound device, opened or not, and how many of the sound library's device probe lines were kept quiet.</summary>
public sealed record SoundDevice(bool Ready, bool Quietened, int Suppressed)
{
    /// <summary>
    /// Opens the device. The window library's sound half shares nothing with its window half, so this may run on a
    /// worker while the window opens: on a desktop sound server it is one of the slower steps of a launch.
    /// </summary>
    public static SoundDevice Open()
    {
        var quiet = AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        return new SoundDevice(Raylib.IsAudioDeviceReady(), quiet, AlsaMessages.Suppressed);
    }

    /// <summary>Closes a device that nothing took over.</summary>
    public void Close()
    {
        if (Ready)
            Raylib.CloseAudioDevice();
    }
}

/// <summary>Plays clips on the sound device; with no device it stays silent and says so once.</summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly Dictionary<AudioClip, Sound[]> sounds = [];
    private readonly Dictionary<AudioClip, int> next = [];
    private readonly GameLog log;

    public RaylibAudioOutput(GameLog log, SoundDevice device)
    {
        this.log = log;
        IsReady = device.Ready;
        if (device.Quietened && device.Suppressed > 0)
            log.Info($"sound library: {device.Suppressed} device probe messages kept off stderr");
        if (!IsReady)
            log.Warn("no audio device: the game runs silent");
    }

    public bool IsReady { get; }

    public bool Muted { get; set; }

    public float MasterVolume { get; set; } = 1f;

    /// <summary>How many plays reached the device, for diagnostics.</summary>
    public int PlayCount { get; private set; }

    public void Play(AudioClip clip, float volume)
    {
        var level = AudioLevel.Of(volume, MasterVolume, Muted);
        if (!IsReady || level <= 0)
            return;
        if (!sounds.TryGetValue(clip, out var voices))
        {
            // A few voices per clip, so a replay does not cut off the one still sounding. The others are aliases of
            // the first: they share its samples rather than hold copies of their own.
            var wave = Raylib.LoadWaveFromMemory(".wav", ToWav(clip));
            voices = new Sound[3];
            voices[0] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            for (var i = 1; i < voices.Length; i++)
                voices[i] = Raylib.LoadSoundAlias(voices[0]);
            sounds[clip] = voices;
            next[clip] = 0;
        }
        var voice = voices[next[clip]];
        next[clip] = (next[clip] + 1) % voices.Length;
        Raylib.SetSoundVolume(voice, level);
        Raylib.PlaySound(voice);
        PlayCount++;
        log.Info($"sound played: {clip.Name}");
    }

    internal static byte[] ToWav(AudioClip clip)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        var dataBytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in clip.Samples)
            w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        foreach (var voices in sounds.Values)
        {
            // The aliases go before the sound whose samples they share.
            for (var i = voices.Length - 1; i >= 1; i--)
                Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        sounds.Clear();
        if (IsReady)
            Raylib.CloseAudioDevice();
    }
}

/// <summary>Decodes image files with the window library's own loader (PNG, JPEG and the rest it knows).</summary>
public sealed unsafe class RaylibImageDecoder : IImageDecoder
{
    public bool TryDecode(ReadOnlySpan<byte> file, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        var type = file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 ? ".jpg" : ".png";
        var image = Raylib.LoadImageFromMemory(type, file.ToArray());
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return false;
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            rgba = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

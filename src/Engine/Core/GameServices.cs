namespace DiceTable.Engine;

/// <summary>What the engine needs from outside: everything here has a headless default.</summary>
public sealed class GameServices
{
    public GameLog Log { get; init; } = new();

    public GameRandom Random { get; init; } = new();

    /// <summary>For decoration only (particles and the like), so that it never shifts the shared sequence.</summary>
    public GameRandom AmbientRandom { get; init; } = new();

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();

    public IWebClient Web { get; init; } = new NullWebClient();

    public IPermissionService Permissions { get; init; } = new MemoryPermissionService();

    public IAudioOutput Audio { get; init; } = new SilentAudioOutput();

    public IImageDecoder ImageDecoder { get; init; } = new PngImageDecoder();

    public IGameWindow Window { get; init; } = new HeadlessWindow();
}

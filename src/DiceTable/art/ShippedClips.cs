using DiceTable.Engine;

namespace DiceTable.Art;

/// <summary>The game's own clips, each synthesised once on a worker thread; the first use of one waits for it.</summary>
public sealed record ShippedClips(
    Task<AudioClip> Rattle,
    Task<AudioClip> Chime,
    Task<AudioClip> LidSlide,
    Task<AudioClip> Reveal,
    Task<AudioClip> Click,
    Task<AudioClip> Fanfare);

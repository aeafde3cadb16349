/*
 * Carries ambient sound settings; AppConfig.Validate holds both waits to 0..3600 seconds.
 */
namespace DiceTable;

public sealed record AmbientSoundConfig(bool PlayOnAwake, bool LoopCheck, float WaitTime, float LoopWaitTime);

/*
 * Gathers the trigger, permission strings, effect, ambient sound and light settings into one
 * immutable record.
 */
namespace DiceTable;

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

/*
 * Pairs the two embedded image sources, main and side, of an effect.
 */
namespace DiceTable;

public sealed record EffectConfig(EmbeddedImageSource Main, EmbeddedImageSource Side);

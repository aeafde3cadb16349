/*
 * Carries two log limits: a size in bytes and a file count.
 */
namespace DiceTable;

public sealed record LogConfig(long MaxBytes, int Files);

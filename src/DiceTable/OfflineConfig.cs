/*
 * Carries three integers for offline use as one record compared by value.
 */
namespace DiceTable;

public sealed record OfflineConfig(int Code, int Mode, int SecondSwitch);

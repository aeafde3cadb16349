/*
 * Groups the setting keys with the money and volume defaults and the history cap.
 */
namespace DiceTable;

public sealed record ScreenConfig(string MoneyKey, int MoneyDefault, string MuteKey, string PauseUnfocusedKey, string WindowKeyPrefix, int HistoryCap, string VolumeKey, int VolumeDefault, int VolumeStep);

/*
 * Keeps the app folder and the settings, log and history files together.
 */
namespace DiceTable;

public sealed record FilesConfig(string AppFolder, string SettingsFile, string LogFile, string HistoryFile);

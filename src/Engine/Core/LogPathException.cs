namespace DiceTable.Engine;

/// <summary>The log file cannot be opened; the message says why.</summary>
public sealed class LogPathException(string message, Exception? inner = null) : Exception(message, inner);

namespace DiceTable.Engine;

public interface IWebClient
{
    /// <summary>Starts a GET and returns at once; never blocks the frame.</summary>
    WebRequest Get(string url);
}

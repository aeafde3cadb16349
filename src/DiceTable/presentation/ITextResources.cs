namespace DiceTable.Presentation;

/// <summary>Text resources of the app's data, by plain name.</summary>
public interface ITextResources
{
    string Load(string name);
}

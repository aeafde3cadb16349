using System.Text;

namespace DiceTable.Presentation;

/// <summary>Text resources kept as files in one folder; a name cannot reach outside it.</summary>
public sealed class FolderTextResources(string folder) : ITextResources
{
    public string Load(string name)
    {
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains(".."))
            throw new ArgumentException($"'{name}' is not a resource name.", nameof(name));
        return File.ReadAllText(Path.Combine(folder, name), Encoding.UTF8);
    }
}

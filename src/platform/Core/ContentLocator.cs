namespace Silverback.Platform;

/// <summary>Finds the game's content folder: next to the program, else in the working folder or one above it.</summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    public static string? Find()
    {
        string? found = Probe(AppContext.BaseDirectory);
        return found ?? Probe(Directory.GetCurrentDirectory());
    }

    private static string? Probe(string start)
    {
        for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, FolderName);
            if (Directory.Exists(candidate) && Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        return null;
    }
}

using System.Globalization;

namespace Silverback.Platform.Storage;

/// <summary>Keeps a file that could not be read beside its name, so that it can be inspected or recovered later.</summary>
public static class DamagedFile
{
    private const string Marker = ".corrupt-";

    /// <summary>
    /// Renames the file to "&lt;name&gt;.corrupt-&lt;UTC time&gt;" in its folder (with "-2", "-3", ... when that name is
    /// taken) and returns the new path; returns null when the file cannot be moved (it is then left in place).
    /// </summary>
    public static string? KeepAside(string path, DateTime utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + Marker + stamp;
        for (int attempt = 1; attempt <= 100; attempt++)
        {
            string candidate = attempt == 1 ? baseName : $"{baseName}-{attempt}";
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Taken in the meantime: try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }

        return null;
    }
}

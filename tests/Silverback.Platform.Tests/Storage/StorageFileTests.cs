/*
 * Checks the size limit of BoundedFile and the renaming done by DamagedFile against real files on
 * disk. Each test makes its own TempFolder, whose disposal removes the folder, so the fixed file
 * names cannot clash between tests.
 */
using Silverback.Platform.Storage;

namespace Silverback.Platform.Tests.Storage;

public class StorageFileTests
{
    [Fact]
    public void BoundedReadReturnsTheWholeFileUpToTheLimitAndRefusesMore()
    {
        using var folder = new TempFolder();
        string path = folder.File("data.bin");
        File.WriteAllBytes(path, [1, 2, 3, 4]);

        byte[] atLimit = BoundedFile.ReadAllBytes(path, maxBytes: 4);
        // The limit is inclusive: four bytes pass with maxBytes 4 and are refused with 3, and the
        // message must give both numbers.
        var over = Assert.Throws<StorageFormatException>(() => BoundedFile.ReadAllBytes(path, maxBytes: 3));

        Assert.Equal([1, 2, 3, 4], atLimit);
        Assert.Contains("4 bytes, more than the limit of 3", over.Message);
    }

    [Fact]
    public void KeepAsideMovesTheFileBesideItsNameAndNeverOverwritesAnEarlierOne()
    {
        using var folder = new TempFolder();
        string path = folder.File("Quillfern.Data");
        var when = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

        File.WriteAllBytes(path, [7]);
        string? first = DamagedFile.KeepAside(path, when);
        // The first call moved the file away, so this write creates a new one at the same path.
        // Passing the same time again forces a name clash, which must end in the suffix -2.
        File.WriteAllBytes(path, [8]);
        string? second = DamagedFile.KeepAside(path, when);

        Assert.Equal(path + ".corrupt-20260304T050607Z", first);
        Assert.Equal(path + ".corrupt-20260304T050607Z-2", second);
        Assert.Equal([7], File.ReadAllBytes(first!));
        Assert.Equal([8], File.ReadAllBytes(second!));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void KeepAsideOfAFileThatIsGoneReportsThatNothingWasKept()
    {
        using var folder = new TempFolder();

        Assert.Null(DamagedFile.KeepAside(folder.File("missing"), DateTime.UtcNow));
    }
}

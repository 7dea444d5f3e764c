namespace Furrow.Desktop.Tests.Docs;

/// <summary>The repository the tests were built from, for the tests that check its documents.</summary>
internal static class Repository
{
    public static string Root { get; } = Find();

    public static string Read(string relativePath) => File.ReadAllText(Path.Combine(Root, relativePath));

    private static string Find()
    {
        for (var dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Furrow.slnx")))
            {
                return dir;
            }
        }

        throw new InvalidOperationException("the repository (Furrow.slnx) was not found above " + AppContext.BaseDirectory);
    }
}

namespace Ringside.Tools;

/// <summary>Finds the checkout's top folder so the default paths work from any subfolder.</summary>
internal static class RepositoryRoot
{
    private static readonly string[] Markers = ["Ringside.sln", "Directory.Build.props"];

    public static string Find(string startDirectory)
    {
        for (var dir = new DirectoryInfo(startDirectory); dir is not null; dir = dir.Parent)
        {
            if (Markers.Any(marker => File.Exists(Path.Combine(dir.FullName, marker))))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"No Ringside checkout found above {startDirectory}.");
    }
}

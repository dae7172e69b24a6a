namespace Vitrine.AssetGen.Stamp;

/// <summary>
/// One generator run at a time per output folder: several projects of one build may ask for the assets at once.
/// The lock is an exclusively opened file, so it goes with the process even if that dies.
/// </summary>
public sealed class GenerationLock : IDisposable
{
    private readonly FileStream _file;

    private GenerationLock(FileStream file) => _file = file;

    public static GenerationLock Take(string root, TimeSpan patience)
    {
        var path = Path.Combine(root, "assets", "resources", "generated", ".lock");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var until = DateTime.UtcNow + patience;
        bool told = false;
        while (true)
        {
            try { return new GenerationLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)); }
            catch (IOException) when (DateTime.UtcNow < until)
            {
                if (!told) Console.Error.WriteLine("another generator run holds the lock; waiting for it");
                told = true;
                Thread.Sleep(200);
            }
        }
    }

    public void Dispose() => _file.Dispose();
}

namespace Spellstroke.Tests.Shared;

/// <summary>
/// A new folder of a test's own under the system's temporary folder, made at once and removed with what it holds
/// when disposed. A test that needs files on disk takes one.
/// </summary>
internal sealed class TempFolder : IDisposable
{
    /// <param name="name">A word for what it holds, in the folder's name ("spellstroke-NAME-...").</param>
    public TempFolder(string name) => Path = Directory.CreateTempSubdirectory("spellstroke-" + name + "-").FullName;

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public override string ToString() => Path;

    /// <summary>Removes the folder; one already gone, or held by the system, is left be.</summary>
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

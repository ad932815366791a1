/*
 * Gives a test a throwaway content directory and a loader rooted in it, so files written by
 * relative path become the resources that loader finds.
 */
using Spellstroke.Engine.Assets;

namespace Spellstroke.Engine.Tests.Assets;

/// <summary>A temporary content root with helpers to put files in it.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly TempFolder _temp = new("content");

    public ContentFolder() => Loader = new ResourceLoader(Root);

    public string Root => _temp.Path;
    public ResourceLoader Loader { get; }

    public string Write(string relative, byte[] bytes)
    {
        var file = Path.Combine(Root, relative);
        // Parent folders are created first, since WriteAllBytes fails when the directory is
        // missing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose() => _temp.Dispose();
}

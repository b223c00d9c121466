using System.Diagnostics;
using Engine.Content;
using Engine.Core;
using Engine.Tests.Services;

namespace Engine.Tests.Content.Catalogue;

/// <summary>What lies in the content folder besides plain files: pipes, folder links that loop.</summary>
public sealed class ContentFolderSafetyTests : IDisposable
{
    readonly TempFolder root = new();
    string? pipe;

    public void Dispose()
    {
        // If a faulty loader is still waiting on the pipe, a writer lets it go so the test run can end.
        if (pipe != null) Task.Run(() => { using var w = new FileStream(pipe, FileMode.Open, FileAccess.Write); }).Wait(500);
        root.Dispose();
    }

    void WriteFixture()
    {
        foreach (var (path, text) in FixtureContent.Source().Files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root.Path, path))!);
            File.WriteAllText(Path.Combine(root.Path, path), text);
        }
    }

    [Fact]
    public async Task A_named_pipe_and_a_looping_folder_link_are_reported_and_the_rest_loads()
    {
        if (OperatingSystem.IsWindows()) return; // no named pipes or folder links of this kind there
        WriteFixture();
        pipe = Path.Combine(root.Path, "templates", "pipe.json");
        using (var mkfifo = Process.Start("mkfifo", new[] { pipe })) mkfifo.WaitForExit();
        Directory.CreateSymbolicLink(Path.Combine(root.Path, "templates", "again"), "..");

        var load = Task.Run(() => ContentCatalogue.Load(root.Path, FixtureContent.Types, new LayerTable(), out var errors) is var c ? (c, errors) : default);
        var done = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(done == load, "loading the content folder did not finish");

        var (catalogue, errors) = await load;
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.File == "templates/pipe.json" && e.Message.Contains("not a plain file"));
        Assert.Contains(errors, e => e.File == "templates/again" && e.Message.Contains("loops back to '.'"));
        Assert.NotNull(catalogue.Template("wall"));
    }
}

using Engine.Services;
using Raylib_cs;

namespace Game.Desktop.Hosting;

/// <summary>Saves what has been drawn this frame. Call between BeginDrawing and EndDrawing, after drawing.</summary>
public static class Screenshot
{
    /// <summary>Writes the frame to <paramref name="path"/> (the extension picks the format); true when the file exists afterwards.</summary>
    public static bool Save(string path, ILog log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Cannot save a screenshot to {path}: {ex.Message}");
            return false;
        }

        // Whatever is still batched has to reach the frame buffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool written;
        try
        {
            written = Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (written && File.Exists(full))
        {
            log.Info($"Screenshot saved to {full}");
            return true;
        }
        log.Error($"Could not write the screenshot {full}.");
        return false;
    }
}

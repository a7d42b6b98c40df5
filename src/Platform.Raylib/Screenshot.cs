using Platform.Rendering;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Writes what the window shows as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>The picture is read from the back buffer, so the frame is drawn once more before the swap.</summary>
    public static bool Save(RaylibRenderer renderer, DrawList frame, string path)
    {
        BeginDrawing();
        renderer.Render(frame);

        // Draws are batched until the frame ends; flush them so the pixels are really there to read.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var ok = ExportImage(image, full);
        UnloadImage(image);
        EndDrawing();
        return ok;
    }
}

using Raylib_cs;

namespace Keyfall.Bench;

/// <summary>
/// The reference for start-up: a raylib window with the game's size and flags and the audio
/// device opened, one frame drawn and saved as a picture (as the game's --screenshot does), then
/// closed. Run by the startup benchmark as a process of its own.
/// </summary>
public static class BareWindow
{
    public static int Run(string screenshot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(Keyfall.Desktop.RaylibWindow.Flags);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.SetTargetFPS(60);
        Raylib.InitAudioDevice();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, screenshot);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
        return 0;
    }
}

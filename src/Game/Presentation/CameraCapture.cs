using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Input;
using Tolvane.Engine.Rendering;

namespace Tolvane;

/// <summary>Developer tool: a key press saves a picture of a camera as a numbered PNG in the data folder.</summary>
public class CameraCapture : Component
{
    public int fileCounter;
    public Key screenshotKey = Key.F12;
    public string path = "/Resources/ShopItems/";
    public Camera? cam;

    protected override void LateUpdate()
    {
        if (Runtime.Input.GetKeyDown(screenshotKey)) Capture();
    }

    /// <summary>Where the next capture goes: data folder + path + counter + ".png".</summary>
    public string NextFilePath() =>
        Runtime.Files.Folder.TrimEnd('/') + path + fileCounter.ToString(CultureInfo.InvariantCulture) + ".png";

    public void Capture()
    {
        var target = NextFilePath();
        var camera = cam ?? Camera.Main(Scene!);
        if (camera is null)
        {
            Log.Warning("capture key pressed but there is no camera to capture");
            return;
        }
        var input = Runtime.Input;
        // The number moves on only when a file was written, so the pictures are numbered without gaps;
        // a failed capture has already said why in the error log.
        if (!RenderCapture.RenderToPng(camera, input.ScreenWidth, input.ScreenHeight, target)) return;
        Log.Info($"captured {target}");
        fileCounter++;
    }
}

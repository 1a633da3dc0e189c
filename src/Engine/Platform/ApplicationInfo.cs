using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Engine.Platform;

public enum RuntimePlatform { Desktop, Android, Editor }

/// <summary>A display resolution asked for by the game.</summary>
public readonly record struct ResolutionRequest(int Width, int Height, bool FullScreen);

/// <summary>Facts about the running application and requests the game makes of its host.</summary>
public sealed class ApplicationInfo
{
    internal ApplicationInfo(RuntimePlatform platform, bool isEditor, int width, int height)
    {
        Platform = platform;
        IsEditor = isEditor;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public RuntimePlatform Platform { get; set; }
    public bool IsEditor { get; set; }

    /// <summary>Frames per second the host should aim for; 0 means the host's default.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Screen size in pixels as the host reports it.</summary>
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; internal set; }

    /// <summary>The last resolution asked for, or null; the host applies it where it can.</summary>
    public ResolutionRequest? RequestedResolution { get; private set; }

    /// <summary>Supplied by a host that draws: reads back the last drawn frame; null, or returning null, when there is none.</summary>
    public Func<PixelImage?>? ScreenReader { get; set; }

    /// <summary>
    /// A new picture of the screen in <paramref name="format"/>: the host's last drawn frame at its size, or a blank
    /// picture of <see cref="ScreenWidth"/> × <see cref="ScreenHeight"/> when the host draws nothing (headless).
    /// </summary>
    public PixelImage CaptureScreen(PixelFormat format)
    {
        var frame = ScreenReader?.Invoke();
        var picture = new PixelImage(frame?.Width ?? ScreenWidth, frame?.Height ?? ScreenHeight, format);
        if (frame is not null) picture.CopyFrom(frame);
        return picture;
    }

    public void Quit() => QuitRequested = true;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        RequestedResolution = new ResolutionRequest(width, height, fullScreen);
        if (Platform != RuntimePlatform.Desktop)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }
    }
}

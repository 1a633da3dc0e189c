using System.Globalization;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Platform;
using TumbleCrate.Engine.UI;

/// <summary>
/// The start-up component on the game scene's main camera. Its first creation in a process signs in, loads the
/// saved progress, asks the time server for the day and fixes frame rate, display resolution and the visible
/// screen area; every creation hands the shared state this scene's player, camera and preference store.
/// </summary>
public sealed class MainCamera : Component
{
    // Above the most tweens and sequences play has in motion at once.
    private const int ReservedTweens = 256, ReservedSequences = 64;

    private int scaleWidth;
    private int scaleHeight;

    protected override void OnCreate()
    {
        var engine = World;
        Global.m_store = engine.Preferences;
        if (!Global.m_init)
        {
            Global.m_init = true;
            if (Global.m_store.GetInt("useGameplay", 0) == 1) signInToGameServices();
            if (Global.m_store.HasKey("maxscore"))
            {
                Global.readData(engine.Log);
                requestServerTime(engine);
            }
            Global.showSaveProblem();
            engine.Application.TargetFrameRate = 60;
            if (engine.Application.Platform == RuntimePlatform.Android) chooseResolution(engine.Application);
            Global.m_screenRect = new UiRect(-100, -100, engine.Application.ScreenWidth + 150, engine.Application.ScreenHeight + 100);
        }
        AudioManager.m_commonPlayer = GameObject.GetComponent<AudioPlayer>();
        AudioManager.addClips(engine.Resources);
        engine.Tweens.Reserve(ReservedTweens, ReservedSequences);
        Global.m_mainCamera = engine.MainCamera;
    }

    /// <summary>Silent sign-in of a player who has used the game services before.</summary>
    private static void signInToGameServices() => GoogleGameUtils.Authenticate();

    // Toward the design size with the screen's own aspect, and only ever downward.
    private void chooseResolution(ApplicationInfo app)
    {
        if (scaleWidth == 0 && scaleHeight == 0)
        {
            int w = app.ScreenWidth, h = app.ScreenHeight;
            float r = (float)w / h, designW = Global.m_targetScreenW, designH = Global.m_targetScreenH;
            int width, height;
            if (r == designW / designH) (width, height) = ((int)designW, (int)designH);
            else if (r > designW / designH) (width, height) = ((int)MathF.Floor(r * designH), (int)designH);
            else (width, height) = ((int)designW, (int)MathF.Floor(designW / r));
            if ((float)width / w < 1) (scaleWidth, scaleHeight) = (width, height);
        }
        if (scaleWidth > 0 && scaleHeight > 0)
        {
            scaleWidth += scaleWidth % 2 == 0 ? 1 : -1;
            app.SetResolution(scaleWidth, scaleHeight, true);
        }
    }

    private static void requestServerTime(GameEngine engine)
    {
        var log = engine.Log;
        HttpTimeServerClient.FromSettings(engine.Outside().Settings, engine.MainThread, log)?.RequestServerTime(reply => onServerTime(reply, log));
    }

    /// <summary>A new server day restarts the daily video count and is saved at once; the same day changes nothing.</summary>
    internal static void onServerTime(string reply, ILogger log)
    {
        var fields = reply.Split(',');
        if (fields.Length < 3 || !int.TryParse(fields[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var day))
        {
            log.LogWarning("The time server's reply carries no day number in its third field; the day is unchanged.");
            return;
        }
        if (day < 0 || day > Global.MaxDay)
        {
            log.LogWarning("The time server reported day {Day}, outside 0 to {MaxDay}; the day is unchanged.", day, Global.MaxDay);
            return;
        }
        if (day == Global.m_curDay) return;
        Global.m_curDay = day;
        Global.m_adsCount = 0;
        Global.saveData();
        log.LogInformation("New server day {Day}: the daily video count starts again.", day);
    }
}

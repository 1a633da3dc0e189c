using TumbleCrate.Engine.Content;

/// <summary>The social state of the process: the link the brag share points to and what the last logins told of the user.</summary>
public static class GameStateManager
{
    /// <summary>The game's store page, which the brag share links to (the store page link setting).</summary>
    public static string ServerURL => RunningGame.Settings.StorePageUrl;

    /// <summary>First name of the logged-in user; empty until a profile query answers.</summary>
    public static string Username { get; set; } = "";

    /// <summary>The logged-in user's profile picture, once downloaded.</summary>
    public static Picture? UserTexture { get; set; }

    /// <summary>Friend records (dictionaries as the graph returns them) of every login of the process, friends and invitable friends alike.</summary>
    public static List<object?>? Friends { get; set; }

    /// <summary>Back to the state of a fresh process.</summary>
    public static void ResetToClassDefaults()
    {
        Username = "";
        UserTexture = null;
        Friends = null;
    }
}

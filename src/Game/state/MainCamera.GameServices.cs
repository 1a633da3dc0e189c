public sealed partial class MainCamera
{
    /// <summary>
    /// OnCreate asks for this only when the stored useGameplay is 1.
    /// </summary>
    static partial void signInToGameServices() => GoogleGameUtils.Authenticate();
}

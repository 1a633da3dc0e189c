/*
 * Launches the game with its content registration; Launch's result becomes the exit code.
 */
using TumbleCrate.Content;
using TumbleCrate.Desktop;

return DesktopProgram.Launch(args, GameContent.Register);

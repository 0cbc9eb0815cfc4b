/*
 * Reads the current engine context's screen state on each access, so values follow context
 * switches.
 */
using Engine.Core;

namespace Engine.Device;

public static class Screen
{
    private static ScreenState S => EngineContext.Current.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    public static Rect SafeArea => S.SafeArea;
}

namespace Brawlor.Engine;

/// <summary>Size of the drawing surface.</summary>
public static class Screen
{
    public static int width => EngineRuntime.Current.Input.screenWidth;
    public static int height => EngineRuntime.Current.Input.screenHeight;
}

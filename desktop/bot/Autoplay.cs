namespace Rockfall.Desktop;

/// <summary>A bot that plays through the same input path as a player.</summary>
public static class Autoplay
{
    public static void Attach(Session session) { }
}

using Pellmora.Engine;

namespace Vostrel;

/// <summary>
/// The game's log line with a colour tag: "&lt;color=" + colour + "&gt;" + message + "&lt;/color&gt;".
/// Colour ids 0 to 5 are red, blue, orange, yellow, green and black; any other id is white.
/// </summary>
public static class Debug
{
    private static readonly string[] Colours = { "red", "blue", "orange", "yellow", "green", "black" };

    public static string ColourName(int colourId) => colourId >= 0 && colourId < Colours.Length ? Colours[colourId] : "white";

    public static string Format(string message, int colourId) => $"<color={ColourName(colourId)}>{message}</color>";

    public static void Log(string message, int colourId = -1) => Pellmora.Engine.Log.Info(Format(message, colourId));

    public static void LogWarning(string message, int colourId = -1) => Pellmora.Engine.Log.Warning(Format(message, colourId));
}

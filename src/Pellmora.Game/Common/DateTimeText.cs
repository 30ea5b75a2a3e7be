using System.Globalization;

namespace Pellmora.Game;

/// <summary>
/// A date and time kept as text in the preferences and the backend's user data. New values are written
/// as ISO 8601 round-trip text of the UTC time ("2026-12-29T18:05:00.0000000Z"), which reads the same
/// in every culture. Reading also accepts what earlier versions wrote, the device culture's general
/// date-and-time form, and the invariant culture's; a text without a zone is the device's local time.
/// Time arithmetic is done on the instants (<see cref="DateTimeOffset"/>), never on the texts.
/// </summary>
public static class DateTimeText
{
    private static TimeProvider _deviceClock = TimeProvider.System;

    /// <summary>The device clock; tests and tools put a clock of their own here.</summary>
    public static TimeProvider DeviceClock
    {
        get => _deviceClock;
        set => _deviceClock = value ?? throw new ArgumentNullException(nameof(value), "DateTimeText.DeviceClock needs a clock");
    }

    /// <summary>The device clock's current instant.</summary>
    public static DateTimeOffset Now => _deviceClock.GetUtcNow();

    /// <summary>The text of an instant: ISO 8601 round-trip form of its UTC time.</summary>
    public static string Write(DateTimeOffset instant) => instant.UtcDateTime.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>The text of the device clock's current instant.</summary>
    public static string WriteNow() => Write(Now);

    /// <summary>Reads a stored time: ISO 8601 first, then the device culture's general form, then the invariant culture's.</summary>
    public static bool TryRead(string? text, out DateTimeOffset instant)
    {
        instant = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (DateTimeOffset.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out instant)) return true;
        return TryReadInCulture(text, CultureInfo.CurrentCulture, out instant)
            || TryReadInCulture(text, CultureInfo.InvariantCulture, out instant);
    }

    /// <summary>Like <see cref="TryRead"/>, for a text that is known to be good; fails with a message naming what was read.</summary>
    public static DateTimeOffset Read(string text) =>
        TryRead(text, out var instant) ? instant : throw new FormatException($"'{text}' is not a date and time");

    private static bool TryReadInCulture(string text, CultureInfo culture, out DateTimeOffset instant)
    {
        instant = default;
        // The local time of a text without a zone is turned into an instant by the device's time zone,
        // which is what the device meant when it wrote it.
        if (!DateTime.TryParse(text, culture, DateTimeStyles.AssumeLocal | DateTimeStyles.AllowWhiteSpaces, out var time)) return false;
        try
        {
            instant = time.Kind == DateTimeKind.Utc ? new DateTimeOffset(time, TimeSpan.Zero) : new DateTimeOffset(time.ToUniversalTime(), TimeSpan.Zero);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            return false; // a time at the very edge of the calendar that the zone pushes out of range
        }
    }
}

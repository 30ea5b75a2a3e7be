/*
 * Checks that DateTimeText writes a time as ISO 8601 text in UTC and reads back both that form and
 * culture-dependent texts without an offset, which count as device local time. TryRead reports a
 * bad text by its result, Read by a FormatException. Expected local times are converted with the
 * machine's own time zone, so the tests hold in any zone. Tests that change the current culture
 * restore it in a finally block.
 */
using System.Globalization;

namespace Pellmora.Game.Tests.Online;

public sealed class DateTimeTextTests
{
    private static readonly DateTimeOffset Instant = new(2026, 12, 29, 18, 5, 7, TimeSpan.Zero);

    [Fact]
    public void A_time_is_written_as_iso_8601_of_its_utc_time_and_reads_back_as_the_same_instant()
    {
        // The input reads 21:05:07 at +03:00, so the expected 18:05:07Z shows that the time was
        // converted and not just relabelled.
        var text = DateTimeText.Write(Instant.ToOffset(TimeSpan.FromHours(3)));
        Assert.Equal("2026-12-29T18:05:07.0000000Z", text);
        Assert.True(DateTimeText.TryRead(text, out var back));
        Assert.Equal(Instant, back);
        // DateTimeOffset equality compares instants only, so the offset needs a check of its own.
        Assert.Equal(TimeSpan.Zero, back.Offset);
    }

    [Theory]
    [InlineData("tr-TR", "29.12.2026 18:05:07")]
    [InlineData("de-DE", "29.12.2026 18:05:07")]
    [InlineData("en-US", "12/29/2026 6:05:07 PM")]
    [InlineData("fr-FR", "29/12/2026 18:05:07")]
    public void A_time_an_earlier_version_wrote_in_the_device_culture_reads_as_device_local_time(string culture, string text)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.True(DateTimeText.TryRead(text, out var instant));
            Assert.Equal(new DateTime(2026, 12, 29, 18, 5, 7, DateTimeKind.Local).ToUniversalTime(), instant.UtcDateTime);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void The_invariant_form_is_read_whatever_the_device_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            // Read day first, as in Turkish, this text would have month 29, so it only reads
            // through the invariant form.
            Assert.True(DateTimeText.TryRead("12/29/2026 18:05:07", out var instant));
            Assert.Equal(new DateTime(2026, 12, 29, 18, 5, 7, DateTimeKind.Local).ToUniversalTime(), instant.UtcDateTime);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("yesterday")]
    [InlineData("2026-13-45T99:00:00Z")]
    public void A_text_that_is_no_time_does_not_read(string? text)
    {
        Assert.False(DateTimeText.TryRead(text, out _));
        if (text is not null) Assert.Throws<FormatException>(() => DateTimeText.Read(text));
    }

    [Fact]
    public void Times_written_with_different_offsets_differ_by_their_instants()
    {
        // 18:00 at +03:00 is 15:00 UTC, one hour before b, although its clock reading is the later
        // one.
        var a = DateTimeText.Read("2026-12-29T18:00:00.0000000+03:00");
        var b = DateTimeText.Read("2026-12-29T16:00:00.0000000Z");
        Assert.Equal(TimeSpan.FromHours(1), b - a);
    }
}

/*
 * Checks the text made from the audio library's start-up report, and that the ALSA library is
 * mapped into the process exactly when a device is ready.
 */
using Pibo.Engine.Raylib;
using Raylib_cs;
using Xunit;

namespace Pibo.Engine.Tests;

public class RaylibAudioDeviceTests
{
    /// <summary>
    /// Where a line has "-&gt;", the number after it counts: "2 -&gt; 1" becomes "1 channel".
    /// Missing lines drop their part of the text.
    /// </summary>
    [Theory]
    [InlineData("PulseAudio, 48000 Hz, 2 channels", "AUDIO: Device initialized successfully", "    > Backend:       miniaudio / PulseAudio",
        "    > Format:        32-bit IEEE Floating Point -> 32-bit IEEE Floating Point", "    > Channels:      2 -> 2",
        "    > Sample rate:   48000 -> 48000", "    > Periods size:  1440")]
    [InlineData("ALSA, 44100 Hz, 1 channel", "    > Backend:       miniaudio | ALSA", "    > Channels:      2 -> 1", "    > Sample rate:   48000 -> 44100")]
    [InlineData("WASAPI", "    > Backend:       miniaudio / WASAPI", "a line of its own")]
    [InlineData("an unnamed device")]
    public void The_device_report_becomes_one_plain_description(string expected, params string[] report) =>
        Assert.Equal(expected, RaylibAudioDevice.DescribeDevice(report));

    [Fact]
    public void The_sound_libraries_stay_mapped_only_with_a_device()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var device = RaylibAudioDevice.Take(RaylibAudioDevice.OpenAside(TraceLogLevel.Warning));
        var alsaMapped = File.ReadAllText("/proc/self/maps").Contains("/libasound.so");
        // Holds on machines with and without sound, since the two must agree either way. The
        // device is still open here.
        Assert.Equal(device.IsReady, alsaMapped);
    }
}

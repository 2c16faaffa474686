/*
 * Checks how the attribution SDK makes, stores and renews a device id, and how that id opens the
 * way for cloud save. Launch plays an application start by resetting the SDK's state, so an id
 * that survives it must come from the file. The SDK and the device switch are static, so each test
 * has to set them up in the right order.
 */
using Framework;
using Pibo.Sdks.Attribution;
using Pibo.Sdks.GamesServices;
using Utils;
using Xunit;
using ZTracking;

namespace Pibo.Game.Tests;

public sealed class CloudAttributionTests : IDisposable
{
    /// <summary>
    /// No device id is given to the fixture, so the ids seen here are the ones the SDK makes.
    /// </summary>
    private readonly CloudFixture _f = new(deviceId: null);

    public void Dispose() => _f.Dispose();

    private static string? Launch()
    {
        AttributionSdk.Reset();
        AttributionSdk.InitSdk("dev-key", "game.test");
        AttributionSdk.StartSdk();
        return AttributionSdk.GetAttributionId();
    }

    private string IdFile(string file) => Path.Combine(_f.Engine.DataPath, AttributionSdk.FolderName, file);

    [Fact]
    public void The_device_id_is_made_once_kept_in_a_file_and_the_same_at_every_launch()
    {
        // Initialising alone gives no id; it is there only after the start call.
        AttributionSdk.InitSdk("dev-key", "game.test");
        Assert.Null(AttributionSdk.GetAttributionId());

        var first = Launch();
        var again = Launch();

        Assert.Matches("^[0-9]+-[0-9]{19}$", first);
        Assert.Equal(first, again);
        Assert.Equal(first, File.ReadAllText(IdFile(AttributionSdk.FirstDeviceFile)));
    }

    [Fact]
    public void The_second_device_has_an_id_of_its_own()
    {
        var first = Launch();
        // The switch must be set before the launch, which picks the id file by it. Going back to
        // the first device then finds its id unchanged.
        SimulatedDevice.IsSecond = true;
        var second = Launch();
        SimulatedDevice.IsSecond = false;

        Assert.NotEqual(first, second);
        Assert.Equal(second, File.ReadAllText(IdFile(AttributionSdk.SecondDeviceFile)));
        Assert.Equal(first, Launch());
    }

    [Fact]
    public void An_unusable_id_file_is_moved_aside_and_a_new_id_made()
    {
        // No launch has run yet, so the folder has to be created before the file can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(IdFile(AttributionSdk.FirstDeviceFile))!);
        File.WriteAllText(IdFile(AttributionSdk.FirstDeviceFile), "garbage");

        var id = Launch();

        Assert.Matches("^[0-9]+-[0-9]{19}$", id);
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(IdFile(AttributionSdk.FirstDeviceFile))!, "device_id.damaged-*"));
        Assert.True(_f.Logged("Attribution: device id file was not usable; moved aside"));
    }

    [Fact]
    public void The_back_end_stores_the_id_for_cloud_save_and_never_logs_the_developer_key()
    {
        // The text is unusual enough that a log line holding it can only have got it from this
        // setting.
        const string devKey = "Zq7Xw2Lp9Rt4Vb6Nm3Kc8H";
        var variable = DeploymentSettings.EnvironmentVariableFor(AppsFlyerAnalytic.DevKeySetting);
        Environment.SetEnvironmentVariable(variable, devKey);
        // The settings must be read again after the variable changes, both here and in the finally
        // block, so that later tests do not see the key.
        DeploymentSettings.Reload();
        try
        {
            var helper = CloudFixture.Start();
            // Without a device id the push is refused. The same call succeeds below, once the back
            // end has stored one.
            Assert.False(helper.PushDataToCloud());

            var backEnd = new AppsFlyerAnalytic();
            backEnd.Init();
            Assert.True(backEnd.DidInit);
            Assert.Equal(AttributionSdk.GetAttributionId(), UserHelper.AppsflyerId);

            Assert.True(helper.PushDataToCloud());
            _f.Settle();
            _f.Pull();

            Assert.Equal(UserHelper.AppsflyerId, _f.ReadRecord()!.DeviceId);
            Assert.All(_f.Engine.LogLines.Lines, line => Assert.DoesNotContain(devKey, line.Message));
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, null);
            DeploymentSettings.Reload();
        }
    }
}

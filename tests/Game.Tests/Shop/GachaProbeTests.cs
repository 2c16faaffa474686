/*
 * Opens the sticker machine in a started game and five times, 0.2 real seconds apart, writes each
 * capsule's position and speed, the time scale and the last physics substep count to the test
 * output. It asserts that the art loads, and leaves the motion to be read by eye.
 */
using Gacha;
using Pibo.Engine;
using Xunit;
using Xunit.Abstractions;
using ZZ;

namespace Pibo.Game.Tests.Shop;

public class GachaProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var game = new RealGameFixture();
        game.WriteReturningPlayer();
        game.RunToFirstScreen();
        game.Until(() => G.AssetBundleManager!.IsDownLoadedSticker(), "no bundle");
        Assert.NotNull(G.AssetBundleManager!.GetGachaAsset());
        SceneManager.View(C.Scenes.GachaMachine, true, false, new ZZ.Data(), true);
        var machine = (GachaMachine)game.WaitForScene(C.Scenes.GachaMachine);
        for (int i = 0; i < 5; i++)
        {
            output.WriteLine(string.Join(" ", machine.listGachaBall.Select(b => b.transform.position.ToString("F0", null) + (b.GetComponent<Rigidbody2D>()!.velocity.Length().ToString("F0")))));
            output.WriteLine("timescale " + Time.timeScale + " substeps " + Physics2D.LastSubsteps);
            game.RealSeconds(0.2f);
        }
    }
}

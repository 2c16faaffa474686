using Pibo.Engine;
using ZZ;

namespace Pibo.Game.Tests;

/// <summary>Scenes of other screens stood in for by probes, which note every call into <see cref="SceneProbe.Calls"/>.</summary>
internal static class PopupProbes
{
    public static void Register(params string[] names)
    {
        foreach (var name in names)
        {
            var scene = name;
            SceneManagement.Register(scene, _ => SceneRoot.Create<SceneProbe>(scene, probe =>
            {
                probe.Name = scene;
                SceneRoot.AddCanvas(probe, "Canvas");
            }));
        }
    }

    /// <summary>Replaces the play screen by another screen, as leaving it for home does.</summary>
    public static void LeaveForAnotherScreen()
    {
        Register("Elsewhere");
        SceneManager.Scene("Elsewhere", true, new ZZ.Data());
    }
}

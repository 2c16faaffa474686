using Pibo.Engine;
using Pibo.Engine.Testing;
using Xunit;

namespace Pibo.Engine.Tests;

/// <summary>Switching behaviours off and on keeps who is called in a frame, and in which order.</summary>
public class CallOrderTests
{
    private sealed class Probe : Behaviour
    {
        public static readonly List<string> Log = new();
        public Action? During;
        protected override void Update()
        {
            Log.Add(name);
            During?.Invoke();
        }
        protected override void LateUpdate() => Log.Add(name.ToUpperInvariant());
    }

    private sealed class Filler : Behaviour
    {
        protected override void Update() { }
        protected override void LateUpdate() { }
    }

    // Steps: "x-" disables x, "x+" enables it, "x!" deactivates its object, "x^" activates it, "*" destroys the
    // hundred behaviours that sit between a and b (enough for the lists to be compacted at the frame's end).
    // The first steps run before frame 2, the second during b's update in frame 2, the third before frame 3.
    // A frame's log is its updates then, upper case, its late updates.
    [Theory]
    [InlineData("", "", "abcdeABCDE", "", "abcdeABCDE")]
    [InlineData("c-", "", "abdeABDE", "c+", "abcdeABCDE")]
    [InlineData("c!", "", "abdeABDE", "c^", "abcdeABCDE")]
    [InlineData("a- e!", "", "bcdBCD", "a+ e^", "abcdeABCDE")]
    [InlineData("", "d-", "abceABCE", "d+", "abcdeABCDE")]
    [InlineData("", "d!", "abceABCE", "d^", "abcdeABCDE")]
    [InlineData("d-", "d+", "abcdeABCDE", "", "abcdeABCDE")]
    [InlineData("a-", "a+", "bcdeABCDE", "", "abcdeABCDE")]
    [InlineData("", "a- e-", "abcdBCD", "a+ e+", "abcdeABCDE")]
    [InlineData("*", "", "abcdeABCDE", "", "abcdeABCDE")]
    [InlineData("c- *", "", "abdeABDE", "c+", "abcdeABCDE")]
    [InlineData("c- *", "", "abdeABDE", "", "abdeABDE")]
    public void Switched_behaviours_keep_their_place(string before, string duringB, string frame2, string before3, string frame3)
    {
        using var engine = new HeadlessEngine();
        Probe.Log.Clear();
        var probes = new Dictionary<char, Probe>();
        var fillers = new List<GameObject>();
        foreach (var n in "abcde")
        {
            probes[n] = new GameObject(n.ToString()).AddComponent<Probe>();
            if (n == 'a')
                for (int i = 0; i < 100; i++) fillers.Add(new GameObject("filler").AddComponent<Filler>().gameObject);
        }
        engine.Frames();
        Assert.Equal("abcdeABCDE", string.Concat(Probe.Log));

        void Run(string steps)
        {
            foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (step == "*") { foreach (var f in fillers) Object.DestroyImmediate(f); continue; }
                var p = probes[step[0]];
                switch (step[1])
                {
                    case '-': p.enabled = false; break;
                    case '+': p.enabled = true; break;
                    case '!': p.gameObject.SetActive(false); break;
                    case '^': p.gameObject.SetActive(true); break;
                }
            }
        }

        Run(before);
        probes['b'].During = () => { probes['b'].During = null; Run(duringB); };
        Probe.Log.Clear();
        engine.Frames();
        Assert.Equal(frame2, string.Concat(Probe.Log));

        Run(before3);
        Probe.Log.Clear();
        engine.Frames();
        Assert.Equal(frame3, string.Concat(Probe.Log));
    }

    [Fact]
    public void A_behaviour_enabled_before_its_first_frame_starts_then_updates_in_its_place()
    {
        using var engine = new HeadlessEngine();
        Probe.Log.Clear();
        new GameObject("a").AddComponent<Probe>();
        var b = new GameObject("b").AddComponent<Probe>();
        b.enabled = false;
        new GameObject("c").AddComponent<Probe>();
        engine.Frames(3);
        Probe.Log.Clear();
        b.enabled = true;
        engine.Frames();
        Assert.Equal("abcABC", string.Concat(Probe.Log));
    }
}

using System.Collections;
using Pibo.Engine;
using Profiling;

/// <summary>
/// Developer switch: left Control held with L pressed starts recording frame data into numbered files in
/// the data folder, 300 frames each ("profilerData0.log", "profilerData1.log", …). Pressing it again
/// starts over at number 0.
/// </summary>
public class ProfilerDataLogger : Behaviour
{
    public const int FramesPerFile = 300;

    private int frameCount;
    private Coroutine? _logging;

    /// <summary>The number of the file being written.</summary>
    public int FileNumber => frameCount;

    protected override void Update()
    {
        if (!Input.GetKey(KeyCode.LeftControl) || !Input.GetKeyDown(KeyCode.L)) return;
        StopCoroutine(_logging);
        frameCount = 0;
        _logging = StartCoroutine(Logging());
    }

    // A recording nobody can stop any more would grow its last file without end.
    protected override void OnDestroy()
    {
        if (_logging is not null) Profiler.enabled = false;
    }

    private IEnumerator Logging()
    {
        while (true)
        {
            Profiler.logFile = Application.persistentDataPath + "/profilerData" + frameCount + ".log";
            Profiler.enableBinaryLog = true;
            Profiler.enabled = true;
            for (int frames = 0; frames < FramesPerFile; frames++)
            {
                yield return WaitForEndOfFrame.Instance;
                if (!Profiler.enabled) Profiler.enabled = true;
            }
            frameCount++;
        }
    }
}

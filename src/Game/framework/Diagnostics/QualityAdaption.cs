/*
 * Update keeps a running average of the frame rate, and the AdaptQuality routine reads it once per
 * interval, shifts the quality level and clears the average for the next interval. Two counters
 * decide when to stop: stability for intervals inside the thresholds, flickering for changes of
 * direction.
 */
using System.Collections;
using System.Diagnostics;
using Pibo.Engine;

/// <summary>
/// Moves the graphics quality level with the measured frame rate, one level per interval, and removes
/// itself once the rate has been steady for a while or the level keeps flipping up and down.
/// </summary>
public class QualityAdaption : Behaviour
{
    private int numberOfDataPoints;
    private float currentAverageFps;
    public float TimeIntervalToAdaptQualitySettings { get; set; } = 10f;
    public float LowerFPSThreshold { get; set; } = 25f;
    public float UpperFPSThreshold { get; set; } = 60f;
    private int stability;
    private bool lastMovementWasDown;
    private int flickering;

    public float CurrentAverageFps => currentAverageFps;
    public int Stability => stability;
    public int Flickering => flickering;

    protected override void Start() => StartCoroutine(AdaptQuality());

    protected override void Update()
    {
        if (Time.unscaledDeltaTime <= 0f) return;
        float fps = 1f / Time.unscaledDeltaTime;
        // Incremental mean: with 2 samples averaging 30, a 60 fps frame adds (60 - 30) / 3 and
        // gives 40. After a reset the first frame replaces the average outright.
        currentAverageFps += (fps - currentAverageFps) / (numberOfDataPoints + 1);
        numberOfDataPoints++;
        currentAverageFps = MathF.Floor(currentAverageFps);
    }

    private IEnumerator AdaptQuality()
    {
        while (true)
        {
            yield return new WaitForSeconds(TimeIntervalToAdaptQualitySettings);
            if (currentAverageFps < LowerFPSThreshold)
            {
                QualitySettings.SetQualityLevel(QualitySettings.level - 1);
                // The flag starts false, so even a first reduction counts. Down, up, down gives 1,
                // 2, 3 and stops at the third move, because only this branch tests the count.
                if (!lastMovementWasDown) flickering++;
                lastMovementWasDown = true;
                DebugLine("Reducing Quality Level, now " + LevelName());
                if (flickering > 1)
                {
                    stability--;
                    DebugLine(string.Format("Flickering detected, staying at {0} to stabilise.", LevelName()));
                    Destroy(this);
                    yield break;
                }
            }
            else if (currentAverageFps > UpperFPSThreshold)
            {
                QualitySettings.SetQualityLevel(QualitySettings.level + 1);
                if (lastMovementWasDown) flickering++;
                lastMovementWasDown = false;
                stability--;
                DebugLine("Increasing Quality Level, now " + LevelName());
            }
            else
            {
                stability++;
            }
            // Four steady intervals from zero end the adaptation, 40 s at the default interval; a
            // raise takes one back, and a plain reduction leaves the count alone. Only this exit
            // stores the level.
            if (stability > 3)
            {
                PlayerPrefs.SetInt(C.PlayerPrefKeys.QualitySettings, QualitySettings.level);
                DebugLine("Framerate is stable now, removing automatic adaptation.");
                Destroy(this);
                yield break;
            }
            DebugLine("Current Average Framerate is: " + currentAverageFps + " ,stability: " + stability);
            currentAverageFps = 0f;
            numberOfDataPoints = 0;
        }
    }

    private static string LevelName() => QualitySettings.names[QualitySettings.level];

    /// <summary>
    /// Without DEBUG the calls vanish together with their arguments, so an argument must have no
    /// needed side effect.
    /// </summary>
    [Conditional("DEBUG")]
    private static void DebugLine(string line) => Log.Info(line);
}

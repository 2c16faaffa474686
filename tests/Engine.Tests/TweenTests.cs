/*
 * Drives single tweens in a headless engine and checks the values they write, the order of their
 * callbacks and how their lives end. A test makes its objects after the engine, starts tweens on
 * them, advances by whole frames and compares with values worked out from the step, the duration
 * and the ease. Callbacks write to local counters and lists, which makes order and repetition
 * visible. Later tests also cover tweens kept in a slot variable, frames that must not allocate,
 * and look-ups by target or id.
 */
using System.Collections;
using System.Numerics;
using Pibo.Engine.Testing;
using Pibo.Engine.Tweening;
using Xunit;

namespace Pibo.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Draws nothing; it is there to give the colour and fade tweens a Graphic to act on.
    /// </summary>
    private sealed class Swatch : Graphic
    {
        public override void PopulateDraw(DrawList list, in Matrix3x2 world, float alpha) { }
    }

    /// <summary>
    /// An empty behaviour, needed because a coroutine has to be started on one.
    /// </summary>
    private sealed class Host : Behaviour { }

    private static Transform NewObject(float x = 0, float y = 0)
    {
        var t = new GameObject("mover").transform;
        t.position = new Vector2(x, y);
        return t;
    }

    /// <summary>
    /// Brings an angle into the range from 0 up to 360, so that rotations a whole number of turns
    /// apart compare as equal. The remainder keeps its sign in C#, hence the added turn: -270 gives
    /// 90 and -540 gives 180.
    /// </summary>
    private static float Turns(float degrees) => (degrees % 360 + 360) % 360;

    [Fact]
    public void Move_lands_exactly_on_its_end_and_calls_back_in_order()
    {
        using var engine = new HeadlessEngine();
        // These coordinates have no exact binary form, so start plus difference may round away
        // from the end. The exact comparisons below therefore ask that the end value itself is
        // reached.
        var t = NewObject(0.1f, 0.3f);
        var end = new Vector2(100.7f, -33.3f);
        var calls = new List<string>();
        // Taken inside the completion callback, to show that the end position is written before
        // the callback runs.
        Vector2 atComplete = default;
        var tween = t.DOMove(end, 1f)
            .OnStart(() => calls.Add("start"))
            .OnStepComplete(() => calls.Add("step"))
            .OnComplete(() => { calls.Add("complete"); atComplete = t.position; })
            .OnKill(() => calls.Add("kill"));
        // Creating the tween raises nothing; the start callback waits for the first update.
        Assert.Empty(calls);

        // The default step gives 60 frames a second, so 59 frames stop one short of the end and
        // the next one finishes it.
        engine.Frames(59);
        Assert.NotEqual(end, t.position);
        Assert.Equal(new[] { "start" }, calls);

        engine.Frames(1);
        Assert.Equal(end, t.position);
        Assert.Equal(end, atComplete);
        Assert.Equal(new[] { "start", "step", "complete", "kill" }, calls);
        Assert.False(tween.IsActive());
        // Further frames must add no calls once the tween has been killed by its own completion.
        engine.Frames(5);
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void Start_is_read_when_the_delay_ends_and_the_default_ease_is_out_quad()
    {
        using var engine = new HeadlessEngine(step: 0.1f);
        var t = NewObject();
        bool started = false;
        t.DOMoveX(100, 1f).SetDelay(0.5f).OnStart(() => started = true);
        engine.Frames(2);
        // Moved at 0.2 s, inside the delay. The tween must take 20 as its start and leave y at 7,
        // which a start read at creation would not do.
        t.position = new Vector2(20, 7);
        engine.Frames(2);
        Assert.False(started);
        Assert.Equal(20, t.position.X);

        engine.Frames(1);
        Assert.True(started);
        // Five frames after the delay the move is halfway, and out quad gives 0.75 there: 20 + 80
        // * 0.75 = 80.
        engine.Frames(5);
        Assert.Equal(20 + 80 * 0.75f, t.position.X, 3);
        Assert.Equal(7, t.position.Y);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1, 5f, 0)]
    [InlineData(LoopType.Restart, 3, 3f, 1)]
    [InlineData(LoopType.Restart, 5, 1f, 2)]
    [InlineData(LoopType.Restart, 8, 12f, 3)]
    [InlineData(LoopType.Yoyo, 3, 9f, 1)]
    [InlineData(LoopType.Yoyo, 5, 1f, 2)]
    [InlineData(LoopType.Yoyo, 8, 12f, 3)]
    [InlineData(LoopType.Incremental, 3, 15f, 1)]
    [InlineData(LoopType.Incremental, 5, 25f, 2)]
    [InlineData(LoopType.Incremental, 8, 36f, 3)]
    public void Loops_carry_the_time_left_over_at_each_end(LoopType type, int frames, float x, int loopsDone)
    {
        // A loop lasts 0.12 s, which no whole number of 0.05 s steps hits. Three frames are 0.03 s
        // into the second loop: 3 for Restart, 9 for Yoyo, 12 + 3 = 15 for Incremental. Five
        // frames are 0.01 s into the third, where Yoyo runs forwards again.
        using var engine = new HeadlessEngine(step: 0.05f);
        var t = NewObject();
        int stepCompletes = 0, completes = 0;
        t.DOMoveX(12, 0.12f).SetEase(Ease.Linear).SetLoops(3, type)
            .OnStepComplete(() => stepCompletes++)
            .OnComplete(() => completes++);
        engine.Frames(frames);
        Assert.Equal(x, t.position.X, 3);
        Assert.Equal(loopsDone, stepCompletes);
        // The step callback also fires for the last loop, while completion comes once, after the
        // third.
        Assert.Equal(loopsDone == 3 ? 1 : 0, completes);
    }

    [Theory]
    [InlineData(350f, 10f, RotateMode.Fast, 360f, 10f)]
    [InlineData(10f, 350f, RotateMode.Fast, 0f, 350f)]
    [InlineData(0f, -360f, RotateMode.Fast, 0f, -360f)]
    [InlineData(0f, -360f, RotateMode.FastBeyond360, -180f, -360f)]
    [InlineData(30f, 90f, RotateMode.LocalAxisAdd, 75f, 120f)]
    public void Rotation_turns_the_way_its_mode_asks(float from, float to, RotateMode mode, float halfway, float end)
    {
        // Fast takes the short way: 350 to 10 passes 360 at the middle, and 0 to -360 does not
        // turn at all. FastBeyond360 makes the full turn, and LocalAxisAdd adds to the start, 30 +
        // 90 = 120. The final rotation must equal the number in the row, not merely the same
        // direction.
        using var engine = new HeadlessEngine(step: 0.1f);
        var t = NewObject();
        t.localRotation = from;
        t.DOLocalRotate(to, 1f, mode).SetEase(Ease.Linear);
        engine.Frames(5);
        Assert.Equal(halfway, t.localRotation, 3);
        engine.Frames(5);
        Assert.Equal(end, t.localRotation);
    }

    [Fact]
    public void One_axis_and_relative_moves_change_only_what_they_name()
    {
        using var engine = new HeadlessEngine();
        var world = NewObject(10, 20);
        world.localScale = new Vector2(2, 3);
        var local = NewObject();
        // The parent stands at (100, 100), so a local move to y = -2 must show as 98 in world
        // space.
        local.SetParent(NewObject(100, 100), false);
        local.localPosition = new Vector2(1, 2);
        var ui = (RectTransform)GameObject.CreateUI("ui").transform;
        ui.anchoredPosition = new Vector2(5, 6);

        // Two tweens share this position, one for each axis. Each must write its own axis alone,
        // or the later one would undo the other's step. The relative move ends at 20 + 30 = 50.
        world.DOMoveX(-40, 0.5f);
        world.DOMoveY(30, 0.5f).SetRelative();
        world.DOScaleX(4, 0.5f);
        local.DOLocalMoveY(-2, 0.5f);
        ui.DOAnchorPosX(15, 0.5f).SetRelative();
        engine.Seconds(0.5f);

        Assert.Equal(new Vector2(-40, 50), world.position);
        Assert.Equal(new Vector2(4, 3), world.localScale);
        Assert.Equal(new Vector2(101, 98), local.position);
        Assert.Equal(new Vector2(20, 6), ui.anchoredPosition);
    }

    [Fact]
    public void Fades_colours_and_sizes_tween_their_own_channels_and_land_exactly()
    {
        using var engine = new HeadlessEngine(step: 0.25f);
        var panel = GameObject.CreateUI("panel");
        var image = panel.AddComponent<Swatch>();
        var group = panel.AddComponent<CanvasGroup>();
        var label = GameObject.CreateUI("label").AddComponent<Swatch>();
        image.color = new Color(0.2f, 0.4f, 0.6f);
        image.DOFade(0, 1f).SetEase(Ease.Linear);
        label.DOColor(new Color(0, 0, 0, 0.5f), 1f).SetEase(Ease.Linear);
        group.DOFade(0.25f, 1f);
        panel.rectTransform!.DOSizeDelta(new Vector2(300, 40), 1f);

        engine.Frames(2);
        // Halfway the alpha is 0.5 and the three colour channels are exactly as they were set.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.color);
        Assert.Equal(0.5f, label.color.r, 4);
        // Changing the hue in the middle of the fade shows that the tween writes back alpha only;
        // a tween that stored the whole starting colour would bring the old hue back.
        image.color = Color.red.WithAlpha(image.color.a);   // a fade leaves the hue to others

        engine.Frames(2);
        Assert.Equal(Color.red.WithAlpha(0), image.color);
        Assert.Equal(new Color(0, 0, 0, 0.5f), label.color);
        Assert.Equal(0.25f, group.alpha);
        Assert.Equal(new Vector2(300, 40), panel.rectTransform!.sizeDelta);
    }

    [Fact]
    public void Value_tweens_drive_floats_ints_and_vectors_through_their_setters()
    {
        using var engine = new HeadlessEngine(step: 0.25f);
        float f = 1;
        int n = 0;
        var v = Vector2.Zero;
        var seen = new List<float>();
        DOTween.To(() => f, x => f = x, 3f, 1f).SetEase(Ease.Linear);
        DOTween.To(() => n, x => n = x, 10, 1f).SetEase(Ease.Linear);
        DOTween.To(() => v, x => v = x, new Vector2(4, -4), 1f).SetEase(Ease.Linear);
        // The setter runs once a frame and not at creation, so four steps of 0.25 s leave exactly
        // four values in the list.
        DOVirtual.Float(0, 1, 1f, seen.Add).SetEase(Ease.Linear);
        engine.Frames(2);
        Assert.Equal((2f, 5, new Vector2(2, -2)), (f, n, v));
        engine.Frames(2);
        Assert.Equal((3f, 10, new Vector2(4, -4)), (f, n, v));
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, seen);
    }

    [Fact]
    public void Real_time_tweens_run_at_time_scale_zero_while_game_time_ones_stand_still()
    {
        using var engine = new HeadlessEngine(step: 0.1f);
        var game = NewObject();
        var real = NewObject();
        var spinner = NewObject();
        bool gameStarted = false, gameCall = false, realCall = false;
        // The start callback is recorded as well, since a tween on game time must not even begin
        // while time stands still.
        game.DOMoveX(10, 1f).SetEase(Ease.Linear).OnStart(() => gameStarted = true);
        real.DOMoveX(10, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // A full turn back takes 2 s and each loop goes on from the last. After 15 frames (1.5 s)
        // it stands at -270, after 30 frames (3 s) at -540, halfway through the second loop.
        spinner.DOLocalRotate(new Vector3(0, 0, -360), 2f, RotateMode.FastBeyond360)
            .SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear).SetUpdate(true);
        DOVirtual.DelayedCall(0.5f, () => gameCall = true, ignoreTimeScale: false);
        // No flag is passed here: a delayed call runs on real time unless told otherwise.
        DOVirtual.DelayedCall(0.5f, () => realCall = true);
        // Set after the tweens were made but before their first update, so the scale has to be
        // read while they run.
        Time.timeScale = 0;

        engine.Frames(5);
        Assert.Equal(0, game.position.X);
        Assert.False(gameStarted);
        Assert.False(gameCall);
        Assert.True(realCall);
        Assert.Equal(5, real.position.X, 3);
        engine.Frames(10);
        Assert.Equal(Turns(-270), Turns(spinner.localRotation), 2);
        engine.Frames(15);
        Assert.Equal(Turns(-540), Turns(spinner.localRotation), 2);

        Time.timeScale = 1;
        // Game time begins to pass only now; five frames bring the move to its middle and the 0.5
        // s call to its due time.
        engine.Frames(5);
        Assert.Equal(5, game.position.X, 3);
        Assert.True(gameCall);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_when_asked()
    {
        using var engine = new HeadlessEngine(step: 0.25f);
        var a = NewObject();
        var b = NewObject();
        var c = NewObject();
        var log = new List<string>();
        var ta = a.DOMoveX(100, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        b.DOMoveX(100, 1f).OnComplete(() => log.Add("b done")).OnKill(() => log.Add("b killed"));
        c.DOMoveX(100, 1f).SetId("intro").OnComplete(() => log.Add("c done"));
        // Half the time has passed for all three: a is linear and stands at 50, while c uses the
        // default ease, so its place is read rather than worked out.
        engine.Frames(2);

        ta.Kill();
        // Completing jumps b to 100 and raises its completion before its kill callback. The return
        // value counts the tweens that were killed.
        Assert.Equal(1, b.DOKill(complete: true));
        Assert.Equal(1, DOTween.Kill("intro"));
        var cStopped = c.position.X;
        // These frames would finish any tween still alive, so unchanged positions prove that a and
        // c were really stopped.
        engine.Frames(4);

        Assert.Equal(50, a.position.X);
        Assert.Equal(100, b.position.X);
        Assert.Equal(cStopped, c.position.X);
        Assert.Equal(new[] { "a killed", "b done", "b killed" }, log);
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    [Fact]
    public void A_tween_can_kill_itself_from_its_own_callbacks()
    {
        // A tween is ended while its own update is still on the stack, once plainly and once from
        // its completion.
        using var engine = new HeadlessEngine(step: 0.1f);
        int updates = 0, kills = 0, completes = 0;
        Tween? self = null;
        // The variable is captured, not its value, so the callback sees the tween assigned after
        // creation. The kill in the third update must stop the updates at 3.
        self = NewObject().DOMoveX(10, 1f).OnUpdate(() => { if (++updates == 3) self!.Kill(); }).OnKill(() => kills++);
        Tween? other = null;
        // Asking for completion inside the completion callback must not raise it a second time,
        // and the kill callback still runs once.
        other = NewObject().DOMoveX(1, 0.1f).OnComplete(() => { completes++; other!.Kill(complete: true); }).OnKill(() => kills++);
        engine.Frames(10);
        Assert.Equal(3, updates);
        Assert.Equal(1, completes);
        Assert.Equal(2, kills);
        Assert.Equal(0, engine.LogLines.ErrorCount);
    }

    [Fact]
    public void Pause_play_restart_and_complete_control_a_kept_tween()
    {
        using var engine = new HeadlessEngine(step: 0.25f);
        var t = NewObject();
        int plays = 0, completes = 0;
        // Without auto-kill the tween stays active after its end, which Restart and Complete below
        // depend on.
        var tween = t.DOMoveX(8, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnPlay(() => plays++).OnComplete(() => completes++);
        engine.Frames(1);
        Assert.Equal((2f, 0.25f, 1f, 1), (t.position.X, tween.Elapsed(), tween.Duration(), plays));

        // The two paused frames must not count towards the elapsed time: the move still needs
        // three steps of 0.25 s afterwards.
        tween.Pause();
        engine.Frames(2);
        Assert.False(tween.IsPlaying());
        Assert.Equal(2, t.position.X);

        tween.Play();
        engine.Frames(3);
        // Play after a pause raises the play callback again, so the count is 2 while completion
        // has happened once.
        Assert.Equal((8f, 1, 2), (t.position.X, completes, plays));
        Assert.True(tween.IsActive());
        Assert.False(tween.IsPlaying());

        // Rewinding takes effect inside the call, before any frame runs, and so does the jump made
        // by Complete below.
        tween.Restart();
        Assert.Equal(0, t.position.X);
        engine.Frames(2);
        Assert.Equal(4, t.position.X);
        tween.Complete();
        Assert.Equal((8f, 2), (t.position.X, completes));
        tween.Kill();
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void A_routine_waiting_for_a_tween_resumes_in_the_frame_after_it_completes()
    {
        using var engine = new HeadlessEngine(step: 0.1f);
        var t = NewObject();
        int resumedIn = 0;
        IEnumerator Slide()
        {
            yield return t.DOMoveX(1, 0.5f).WaitForCompletion();
            resumedIn = Time.frameCount;
        }
        // The move takes five steps of 0.1 s, so it completes in frame 5.
        t.gameObject.AddComponent<Host>().StartCoroutine(Slide());
        engine.Frames(10);
        // Routines run before tweens in a frame, so the wait sees the completion one frame later.
        Assert.Equal(6, resumedIn);
    }

    [Fact]
    public void Tween_dies_silently_with_its_target()
    {
        using var engine = new HeadlessEngine();
        int calls = 0;
        bool sequenceDone = false;
        var mover = NewObject();
        var image = GameObject.CreateUI("image").AddComponent<Swatch>();
        // The four targets differ in what their tween is doing when they go: moving, looping
        // endlessly, paused, and nested in a sequence.
        var paused = NewObject();
        var doomed = NewObject();
        var move = mover.DOMoveX(10, 1f).OnComplete(() => calls++).OnKill(() => calls++);
        var fade = image.DOFade(0, 1f).SetLoops(-1).OnKill(() => calls++);
        var waiting = paused.DOScale(2, 1f).OnKill(() => calls++).Pause();
        // The sequence itself has no destroyed target. It must pass over the dead move's slot and
        // still reach its callback, without raising that move's completion.
        DOTween.Sequence().Append(doomed.DOMoveX(5, 0.5f).OnComplete(() => calls++)).AppendCallback(() => sequenceDone = true);
        engine.Frames(10);

        Object.Destroy(mover.gameObject);
        Object.Destroy(image.gameObject);
        Object.Destroy(paused.gameObject);
        Object.Destroy(doomed.gameObject);
        // A full second is more than the finite tweens had left, so a tween that survived its
        // target would have raised a callback by now.
        engine.Frames(60);

        Assert.False(move.IsActive());
        Assert.False(fade.IsActive());
        Assert.False(waiting.IsActive());
        // Dying with the target raises neither completion nor kill callbacks, unlike an explicit
        // Kill.
        Assert.Equal(0, calls);
        Assert.True(sequenceDone);
        Assert.Equal(0, engine.LogLines.ErrorCount);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_kills_only_that_tween()
    {
        using var engine = new HeadlessEngine(step: 0.1f);
        var bad = NewObject();
        var good = NewObject();
        // Throws in its first update. The move on the other object must still reach its middle in
        // frame 5.
        var failing = bad.DOMoveX(10, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var fine = good.DOMoveX(10, 1f).SetEase(Ease.Linear);
        var endsBadly = NewObject().DOMoveX(1, 1f).OnComplete(() => throw new InvalidOperationException("late boom"));
        engine.Frames(5);

        // Here the callback throws inside the test's own call. The exception must be caught and
        // logged rather than reach the caller, and the tween must end up killed all the same.
        endsBadly.Kill(complete: true);
        Assert.False(failing.IsActive());
        Assert.False(endsBadly.IsActive());
        Assert.True(fine.IsActive());
        Assert.Equal(5, good.position.X, 3);
        Assert.True(engine.LogLines.Contains("Tween: callback failed"));
        Assert.True(engine.LogLines.Contains("late boom"));
    }

    [Fact]
    public void Shakes_and_punches_wander_and_end_exactly_where_they_began()
    {
        using var engine = new HeadlessEngine();
        var block = (RectTransform)GameObject.CreateUI("block").transform;
        var start = new Vector2(120.5f, 300.25f);
        block.anchoredPosition = start;
        var glow = NewObject(7, 8);
        var button = NewObject();
        // The vertical strength is zero, so the block may swing sideways but must keep its row
        // exactly, without rounding noise.
        block.DOShakeAnchorPos(0.5f, new Vector2(45, 0), 33, 180, false, true);
        glow.DOShakePosition(0.5f, 10f, 30, 90);
        button.DOPunchScale(new Vector2(0.3f, 0.3f), 0.5f);

        float widest = 0;
        bool leftItsRow = false, buttonMoved = false;
        // Half a second is 30 frames. The loop covers 29 and the next frame ends all three.
        for (int i = 0; i < 29; i++)
        {
            engine.Frames();
            widest = Math.Max(widest, Math.Abs(block.anchoredPosition.X - start.X));
            leftItsRow |= block.anchoredPosition.Y != start.Y;
            buttonMoved |= button.localScale != Vector2.One;
        }
        Assert.InRange(widest, 1f, 45f);
        Assert.False(leftItsRow);
        Assert.True(buttonMoved);

        engine.Frames(1);
        // The comparisons are exact: a shake or punch must put its start value back, not stop
        // wherever the last swing left it.
        Assert.Equal(start, block.anchoredPosition);
        Assert.Equal(new Vector2(7, 8), glow.position);
        Assert.Equal(Vector2.One, button.localScale);
    }

    [Theory]
    [InlineData(45f, 0f, 180f)]
    [InlineData(0f, 45f, 180f)]
    [InlineData(-30f, 0f, 0f)]
    [InlineData(0f, 30f, 0f)]
    public void A_one_axis_shake_keeps_the_other_axis_exactly_and_swings_along_its_own(float strengthX, float strengthY, float randomness)
    {
        using var engine = new HeadlessEngine();
        var block = (RectTransform)GameObject.CreateUI("block").transform;
        var start = new Vector2(120.5f, 300.25f);
        block.anchoredPosition = start;
        // The last argument switches the fade-out off, so late swings can reach as far as early
        // ones.
        block.DOShakeAnchorPos(0.5f, new Vector2(strengthX, strengthY), 33, randomness, false, false);
        bool horizontal = strengthX != 0;
        float strength = Math.Abs(horizontal ? strengthX : strengthY), widest = 0;
        for (int i = 0; i < 29; i++)
        {
            engine.Frames();
            var at = block.anchoredPosition;
            // Compares the axis that has no strength. It must stay equal to its start in each
            // frame, whatever the randomness and also with a negative strength.
            Assert.Equal(horizontal ? start.Y : start.X, horizontal ? at.Y : at.X);
            widest = Math.Max(widest, Math.Abs(horizontal ? at.X - start.X : at.Y - start.Y));
        }
        // Without the fade-out the swings reach far out along the shaken axis (at random angles, a few at least).
        Assert.InRange(widest, strength * 0.3f, strength);
        engine.Frames(1);
        Assert.Equal(start, block.anchoredPosition);
    }

    [Fact]
    public void A_steady_frame_with_fifty_running_tweens_allocates_nothing()
    {
        using var engine = new HeadlessEngine();
        for (int i = 0; i < 10; i++)
        {
            var t = NewObject(i, 0);
            var image = GameObject.CreateUI("image").AddComponent<Swatch>();
            t.DOMoveY(100, 1f).SetLoops(-1, LoopType.Yoyo);
            t.DOLocalRotate(360, 2f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
            image.DOFade(0, 0.7f).SetLoops(-1, LoopType.Yoyo);
            image.rectTransform.DOShakeAnchorPos(0.4f, 20).SetLoops(-1);
            // Counts as one active tween. The two nested ones are left out of the total, which
            // makes five for each round and 50 in all.
            DOTween.Sequence()
                .Append(t.DOScale(2, 0.2f))
                .Join(image.DOColor(Color.red, 0.1f))
                .AppendInterval(0.1f)
                .AppendCallback(() => { })
                .SetLoops(-1);
        }
        Assert.Equal(50, DOTween.TotalActiveTweens());
        // Half a second of warm-up lets the tweens start and the short loops, such as the 0.3 s
        // sequence and the 0.4 s shake, begin again before anything is measured.
        engine.Frames(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured half second also crosses loop ends, for example the 0.7 s fade turning
        // round, so a new loop must not allocate either.
        engine.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(50, DOTween.TotalPlayingTweens());
    }

    [Fact]
    public void A_slot_tween_made_again_plays_as_a_new_one_and_its_old_life_is_gone()
    {
        using var engine = new HeadlessEngine(step: 0.1f);
        var rect = (RectTransform)GameObject.CreateUI("block").transform;
        // The variable is passed by reference: the call stores its tween here and finds it again
        // next time.
        Tweener? slot = null;
        var calls = new List<string>();
        var first = rect.DOAnchorPos(ref slot, new Vector2(100, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnComplete(() => calls.Add("first done")).OnKill(() => calls.Add("first killed"));
        // Ten frames are 0.5 s of delay and half of the 1 s move, which gives 50.
        engine.Frames(10);
        Assert.Equal(50, rect.anchoredPosition.X, 3);

        // Made again mid-way: the same object, the old life killed (its kill callback runs), nothing of its settings kept.
        var second = rect.DOAnchorPos(ref slot, new Vector2(0, 40), 1f);
        // The variables first and second now name one object, so the old handle controls the new
        // life.
        Assert.Same(first, second);
        Assert.Same(second, slot);
        Assert.Equal(new[] { "first killed" }, calls);
        Assert.Equal(1, DOTween.TotalActiveTweens());
        Assert.Equal(0f, second.Delay());

        engine.Frames(5);
        // The default ease (out quad) from where the first life left the value.
        float eased = 1 - (1 - 0.5f) * (1 - 0.5f);
        // At 0.5 the eased share is 0.75, so x goes from 50 to 12.5 and y from 0 to 30.
        Assert.Equal(50 + (0 - 50) * eased, rect.anchoredPosition.X, 3);
        Assert.Equal(40 * eased, rect.anchoredPosition.Y, 3);
        engine.Frames(5);
        Assert.Equal(new Vector2(0, 40), rect.anchoredPosition);
        Assert.False(second.IsActive());
        // The completion callback of the first life must not fire when the second one finishes.
        Assert.Equal(new[] { "first killed" }, calls);
        Assert.Equal(0, DOTween.TotalActiveTweens());
    }

    [Fact]
    public void A_slot_tween_made_again_in_its_own_completion_plays_its_new_life_to_the_end()
    {
        using var engine = new HeadlessEngine(step: 0.1f);
        var rect = (RectTransform)GameObject.CreateUI("block").transform;
        Tweener? slot = null;
        int lives = 0;
        // Only the first life gets a completion callback. The second call therefore starts a life
        // that ends quietly, and lives stops at 2.
        void Go(float x)
        {
            lives++;
            var t = rect.DOAnchorPos(ref slot, new Vector2(x, 0), 0.5f).SetEase(Ease.Linear);
            if (lives == 1) t.OnComplete(() => Go(-20));
        }
        Go(30);
        // Five steps finish the first life, and the new one is made during the last of them, while
        // the tween is still handling its own completion.
        engine.Frames(5);
        Assert.Equal(30, rect.anchoredPosition.X, 3);
        Assert.True(slot!.IsActive());

        // The finished life's auto-kill must not reach the new one, which takes its first step on the next update.
        engine.Frames(1);
        // One step of 0.1 s out of 0.5 s from 30 towards -20 covers 10.
        Assert.Equal(20, rect.anchoredPosition.X, 3);
        engine.Frames(4);
        Assert.Equal(-20, rect.anchoredPosition.X, 3);
        Assert.False(slot.IsActive());
        Assert.Equal(2, lives);
    }

    [Fact]
    public void A_slot_tween_in_a_sequence_is_left_to_the_sequence_and_moving_again_allocates_nothing()
    {
        using var engine = new HeadlessEngine(step: 0.1f);
        var rect = (RectTransform)GameObject.CreateUI("block").transform;
        Tweener? slot = null;
        var held = rect.DOAnchorPos(ref slot, new Vector2(10, 0), 1f);
        var sequence = DOTween.Sequence().Append(held);
        // The sequence owns the first tween now, so using the slot again must make another object
        // instead of restarting one that the sequence plays.
        Assert.NotSame(held, rect.DOAnchorPos(ref slot, new Vector2(20, 0), 1f));
        // Clears the sequence away so that it cannot write to the same position during the
        // measurement below.
        sequence.Kill();

        Tweener? shake = null;
        // These rounds fill both slots and run the code paths once, so the first tweens of each
        // slot are not counted below.
        for (int i = 0; i < 3; i++)
        {
            rect.DOAnchorPos(ref slot, new Vector2(i * 10, 0), 0.2f).SetEase(Ease.OutBounce, 1.6f);
            // Three frames outlast the 0.2 s move and four outlast the 0.3 s shake. Each slot
            // tween has thus finished when it is made again.
            engine.Frames(3);
            rect.DOShakeAnchorPos(ref shake, 0.3f, new Vector2(45, 0), 33, 180f);
            engine.Frames(4);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            rect.DOAnchorPos(ref slot, new Vector2(i * 10, 0), 0.2f).SetEase(Ease.OutBounce, 1.6f);
            engine.Frames(3);
            rect.DOShakeAnchorPos(ref shake, 0.3f, new Vector2(45, 0), 33, 180f);
            engine.Frames(4);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last round moves to 9 * 10 = 90, and the shake after it must hand that value back.
        Assert.Equal(new Vector2(90, 0), rect.anchoredPosition);
    }

    // Live tweens: a on target A, one with id "x", a killed one on B, one inside a sequence on C, one done on D.
    [Theory]
    [InlineData("A", "", true)]
    [InlineData("", "x", true)]
    [InlineData("B C", "D E", false)]   // killed, nested, finished, never tweened
    [InlineData("E B", "A", true)]
    [InlineData("", "", false)]
    public void Asking_for_any_of_several_targets_answers_as_asking_for_each(string first, string second, bool any)
    {
        using var engine = new HeadlessEngine();
        // One object for each letter; E gets no tween at all.
        var objects = "ABCDE".ToDictionary(c => c.ToString(), _ => NewObject());
        objects["A"].DOMoveX(5, 1f);
        NewObject().DOMoveX(5, 1f).SetId("x");
        objects["B"].DOMoveX(5, 1f).Kill();
        DOTween.Sequence().Append(objects["C"].DOMoveX(5, 1f));
        objects["D"].DOMoveX(5, 0.1f);
        // Twenty frames are a third of a second: enough to finish the 0.1 s move on D, while the 1
        // s moves go on.
        engine.Frames(20);
        // Turns letters into objects, keeps x as an id and pads with nulls up to the four
        // arguments. The row B C with D E fills all four, and the empty row asks for nothing but
        // nulls.
        object?[] asked = (first + " " + second).Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(k => k == "x" ? (object)"x" : objects[k]).Concat(new object?[4]).Take(4).ToArray();
        // Asking for each key alone gives the answer that the combined look-up has to match.
        Assert.Equal(any, asked.Any(q => q is not null && DOTween.IsTweening(q)));
        Assert.Equal(any, DOTween.IsTweeningAny(asked[0], asked[1], asked[2], asked[3]));
    }

    /// <summary>Takes itself for equal to anything, so only a look-up through its Equals finds a tween aimed at it.</summary>
    private sealed class Greedy
    {
        public override bool Equals(object? obj) => obj is not null;
        /// <summary>
        /// A constant hash keeps to the rule that equal objects have equal hashes, as this one
        /// claims to equal everything but null.
        /// </summary>
        public override int GetHashCode() => 0;
    }

    // A tween aimed at (or named) the first kind, asked for by the second: it is found when the tween's target
    // or id equals what is asked for, by its own Equals; an engine object equals itself alone.
    [Theory]
    [InlineData("engine", "same", true)]
    [InlineData("engine", "other engine", false)]
    [InlineData("engine", "greedy", false)]
    [InlineData("greedy", "engine", true)]
    [InlineData("text", "equal text", true)]
    [InlineData("number", "equal number", true)]
    [InlineData("number", "engine", false)]
    public void A_tween_is_found_by_what_equals_its_target_or_its_id(string aimedAt, string askedFor, bool found)
    {
        using var engine = new HeadlessEngine();
        var one = new GameObject("one");
        // The text is joined at run time and the number is boxed anew on each call, so these keys
        // match by value and not by reference. The names engine and same give the one object made
        // above.
        object Make(string kind) => kind switch
        {
            "engine" or "same" => one,
            "other engine" => new GameObject("two"),
            "greedy" => new Greedy(),
            "text" => string.Concat("ro", "w"),
            "equal text" => "row",
            "number" or "equal number" => (object)7,
            _ => throw new ArgumentException(kind),
        };
        // The same pairs are tried first with the key as target, then as id, and must give the
        // same answers.
        foreach (var byId in new[] { false, true })
        {
            float v = 0;
            var tween = DOTween.To(() => v, x => v = x, 1f, 1f);
            if (byId) tween.SetId(Make(aimedAt)); else tween.SetTarget(Make(aimedAt));
            var key = Make(askedFor);
            // The pair of engine and greedy must fail while greedy and engine succeeds, which
            // fixes whose Equals is called: that of the tween's target or id.
            Assert.True(found == DOTween.IsTweening(key), $"by id {byId}");
            Assert.True(found == DOTween.IsTweeningAny(null, key), $"by id {byId}");
            // Killing by key has to follow the same rule of equality as asking, so its count is 1
            // exactly when the tween was found.
            Assert.Equal(found ? 1 : 0, DOTween.Kill(key));
            // Where the key did not match, the tween is still alive and would otherwise remain
            // during the second pass.
            DOTween.KillAll();
        }
    }
}

using System.Numerics;
using Pibo.Engine;

namespace ZZ;

/// <summary>
/// The framework's side of a screen, on the scene's root beside its <see cref="Controller"/>: it registers
/// the controller once the scene exists, numbers the scene's canvases, owns the scene's input event system,
/// gives popups their dimming shields, holds animated showing and hiding back a few frames and raises the
/// shown and hidden notifications.
/// </summary>
public class ControllerSupporter : Behaviour
{
    public enum State { IDLE = 0, SHOW = 1, HIDE = 2 }

    /// <summary>Frames an animated show or hide waits, so the scene's first frames are laid out before it moves.</summary>
    public const int WAIT_ANIM_FRAME = 4;

    /// <summary>The engine's layer for interface objects.</summary>
    private const int UiLayer = 5;

    public Controller? m_Controller;
    public Canvas?[] m_CanvasArray = Array.Empty<Canvas?>();
    public SceneEventSystem? m_EventSystem;

    private int m_FrameCounter;
    private bool m_CreatedShields;
    private State m_State = State.IDLE;
    private Data? m_Data;

    /// <summary>Raised each time any scene has been shown.</summary>
    public static event Action<Controller>? OnOpen;
    /// <summary>Raised each time any scene has been hidden.</summary>
    public static event Action<Controller>? OnClose;

    protected override void Awake()
    {
        if (!Application.isPlaying) return;
        if (m_Controller is null)
        {
            Log.Error($"ControllerSupporter: the scene root '{gameObject.name}' has no controller to register");
            return;
        }
        SceneManager.OnLoaded(m_Controller);
    }

    public virtual void OnActive(Data? data)
    {
        m_Controller?.OnActive(data);
        m_Data = data;
    }

    public void Show(bool hasAnimation)
    {
        if (m_Controller is null) return;
        if (!hasAnimation)
        {
            m_Controller.Show(false);
            return;
        }
        m_Controller.HideBeforeShowing();
        m_FrameCounter = 0;
        m_State = State.SHOW;
    }

    public void Hide(bool hasAnimation)
    {
        if (m_Controller is null) return;
        if (!hasAnimation)
        {
            m_Controller.Hide(false);
            return;
        }
        m_FrameCounter = 0;
        m_State = State.HIDE;
    }

    protected override void Update()
    {
        if (m_State == State.IDLE || m_Controller is null) return;
        m_FrameCounter++;
        if (m_FrameCounter < WAIT_ANIM_FRAME) return;
        var state = m_State;
        m_State = State.IDLE;
        if (state == State.SHOW) m_Controller.Show(true);
        else m_Controller.Hide(true);
    }

    public void OnShown()
    {
        if (m_Controller is null) return;
        m_Controller.OnShown();
        m_Data?.OnShown?.Invoke(m_Controller);
        OnOpen?.Invoke(m_Controller);
    }

    public void OnHidden()
    {
        if (m_Controller is null) return;
        m_Controller.OnHidden();
        m_Data?.OnHidden?.Invoke(m_Controller);
        OnClose?.Invoke(m_Controller);
    }

    /// <summary>
    /// Numbers the canvases from <paramref name="min"/> up, in the order of their current sorting orders;
    /// canvases with equal orders keep their order in the array.
    /// </summary>
    public void ResortCanvasList(int min)
    {
        var canvases = m_CanvasArray;
        int n = canvases.Length;
        for (int i = 0; i < n - 1; i++)
            for (int j = n - 2; j >= i; j--)
                if (SortKey(canvases[j + 1]) < SortKey(canvases[j]))
                    Swap(ref canvases[j], ref canvases[j + 1]);
        for (int i = 0; i < n; i++)
            if (Present(canvases[i])) canvases[i]!.sortingOrder = min + i;
    }

    public void ResortDepth(int min) => ResortCanvasList(min);

    // Missing entries sink to the end instead of holding the others back.
    private static long SortKey(Canvas? canvas) => Present(canvas) ? canvas!.sortingOrder : long.MaxValue;

    /// <summary>Gives every canvas a dimming shield behind its content, once per scene.</summary>
    public void CreateShields()
    {
        if (m_CreatedShields) return;
        var template = FrameworkTemplates.Load(FrameworkTemplates.ShieldPath);
        foreach (var canvas in m_CanvasArray)
        {
            if (!Present(canvas) || template is null) continue;
            var shield = template.Instantiate();
            shield.name = "Shield";
            shield.layer = UiLayer;
            if (shield.GetComponent<Image>() is { } image) image.color = SceneManager.ShieldColor;
            var t = shield.transform;
            t.SetParent(canvas!.transform, true);
            t.SetAsFirstSibling();
            t.localScale = Vector2.One;
            t.localZ = 0;
            if (t is RectTransform rt)
            {
                rt.anchorMin = Vector2.Zero;
                rt.anchorMax = Vector2.One;
                rt.pivot = new Vector2(0.5f, 0.5f);
                rt.offsetMax = new Vector2(2, 2);
                rt.offsetMin = new Vector2(-2, -2);
            }
        }
        m_CreatedShields = true;
    }

    public void DestroyEventSystem()
    {
        if (Present(m_EventSystem)) Destroy(m_EventSystem!.gameObject);
        m_EventSystem = null;
    }

    /// <summary>Switches the scene's event system; switched on, it leaves the root so it outlives the root's deactivation.</summary>
    public void ActiveEventSystem(bool active)
    {
        if (!Present(m_EventSystem)) return;
        var go = m_EventSystem!.gameObject;
        go.SetActive(active);
        if (active) go.transform.SetParent(null, true);
    }

    /// <summary>Takes over the event system of another screen's scene.</summary>
    public void ReplaceEventSystem(Controller? controller)
    {
        if (!Present(controller) || controller!.Supporter is not { } other) return;
        m_EventSystem = other.m_EventSystem;
        other.m_EventSystem = null;
    }

    /// <summary>True when the scene has an event system of its own.</summary>
    public bool HasEventSystem => Present(m_EventSystem);

    public static void Swap<T>(ref T a, ref T b) => (a, b) = (b, a);

    private static bool Present(Pibo.Engine.Object? o) => o is { IsDestroyed: false };
}

using Pibo.Engine;

namespace ZZ;

/// <summary>The scene manager's persistent companion: it hears the game's sound and turns the back key into the top controller's OnKeyBack.</summary>
public sealed class SceneManagerSupporter : Behaviour
{
    protected override void Awake()
    {
        if (GetComponent<AudioListener>() is null) gameObject.AddComponent<AudioListener>();
        DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (SceneManager.ActiveShield()) return;
        SceneManager.Top()?.OnKeyBack();
    }
}

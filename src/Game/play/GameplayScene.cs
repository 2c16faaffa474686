using Pibo.Engine;
using ZZ;

namespace Gameplay;

/// <summary>The play screen's scene: a backdrop and the board, with its controller wired.</summary>
public static class GameplayScene
{
    public static void Register() =>
        SceneManagement.Register(C.Scenes.Gameplay, _ => SceneRoot.Create<GameplayController>(C.Scenes.Gameplay, controller =>
        {
            var canvas = SceneRoot.AddCanvas(controller, "Canvas");
            var backdrop = GameObject.CreateUI("Backdrop", canvas.transform);
            backdrop.rectTransform!.Stretch();
            var image = backdrop.AddComponent<Image>();
            image.sprite = BoardArt.PlayBackdrop();
            image.raycastTarget = false;
            controller.GameController = BoardBuilder.Build(canvas.rectTransform!);
        }));
}

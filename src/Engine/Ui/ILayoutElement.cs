namespace Pibo.Engine;

/// <summary>A component that knows how big its object would like to be (texts, images, layout groups).</summary>
public interface ILayoutElement
{
    float preferredWidth { get; }
    float preferredHeight { get; }
}

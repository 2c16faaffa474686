namespace Utils;

// Seam: the analytics facade as the hero's skill button uses it, until the analytics services land.
// Reports made before the facade is initialised are dropped, so doing nothing here is what a tap sees today.
public static partial class TrackingManager
{
    public static void TrackTapButton(string buttonId) { }
}

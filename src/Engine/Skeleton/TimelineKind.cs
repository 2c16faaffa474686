namespace Pibo.Engine.Skeletal;

/// <summary>What a timeline keys: a bone's rotation, translation or scale, or a slot's colour, alpha or attachment.</summary>
public enum TimelineKind { Rotate, Translate, Scale, Color, Alpha, Attachment }

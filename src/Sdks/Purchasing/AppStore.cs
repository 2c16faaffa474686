namespace Pibo.Sdks.Purchasing;

/// <summary>The store a module sells through; the desktop store answers as the Google Play store does.</summary>
public enum AppStore { NotSpecified, GooglePlay, AppleAppStore, AmazonAppStore, MacAppStore }

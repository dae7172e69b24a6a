namespace Vitrine.Engine;

/// <summary>How the platform answers a permission request: at once, or by asking the user.</summary>
public enum PermissionAnswer
{
    /// <summary>Granted without a dialog.</summary>
    Grant,
    /// <summary>Refused without a dialog.</summary>
    Deny,
    /// <summary>The user is asked: the window's dialog, or a replay's answer when headless.</summary>
    Ask,
}

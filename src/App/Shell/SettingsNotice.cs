using Cardroom.App.Common;
using Cardroom.Platform.Scene;
using Cardroom.Platform.Storage;

namespace Cardroom.App.Shell;

/// <summary>
/// Tells the player, once per run, that the local settings are not being saved: at start when another program owns
/// them, or at the first save that fails (a full disk, a folder that turned read-only). Later failures only log.
/// </summary>
public sealed class SettingsNotice : Component
{
    /// <summary>The error box's first line.</summary>
    public const string Title = "Settings not saved";

    private SettingsStore? settings;
    private bool shown;

    /// <summary>The message box that shows the notice; the shell's helper when null.</summary>
    public IMessageBox? Messages { get; set; }

    /// <inheritdoc />
    protected override void Start()
    {
        settings = this.Settings();
        if (settings is null)
            return;
        settings.SaveFailed += OnSaveFailed;
        if (settings.ReadOnlyReason is { } reason)
            Show(reason);
        else if (settings.SaveError is { } error)
            Show(error);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (settings is not null)
            settings.SaveFailed -= OnSaveFailed;
    }

    // A save may fail off the main thread; the box is shown on it.
    private void OnSaveFailed(string reason) => Host.Scheduler.Post(() =>
    {
        if (!IsDestroyed)
            Show(reason);
    });

    private void Show(string reason)
    {
        if (shown)
            return;
        shown = true;
        var line2 = reason.Length > 0 ? char.ToUpperInvariant(reason[0]) + reason[1..].TrimEnd('.') + "." : "The settings file could not be written.";
        (Messages ?? Utilities.inst)?.showErrorMsg(Title, line2);
    }
}

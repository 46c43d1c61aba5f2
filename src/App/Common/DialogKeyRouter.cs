using Cardroom.Platform.Input;
using Cardroom.Platform.Scene;
using Cardroom.Platform.UI;

namespace Cardroom.App.Common;

/// <summary>
/// Hands Return and Escape to the open dialog drawn on top of every other one under its object (the last shown in
/// drawing order), once per key press. Return typed into a focused text field ends the typing instead.
/// </summary>
public sealed class DialogKeyRouter : Component
{
    // The field that had the keyboard when this frame's keys arrived: it takes a Return, which has already ended its typing.
    private InputField? typing;

    /// <inheritdoc />
    protected override void Update()
    {
        if (GameObject.Scene is not { } scene)
            return;
        var input = scene.Input;
        var confirm = typing is null && (input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter));
        var cancel = input.GetKeyDown(Key.Escape);
        typing = scene.Ui.Focused;
        if ((confirm || cancel) && TopDialog() is { } dialog)
            dialog.Press(confirm);
    }

    private DialogKeys? TopDialog()
    {
        DialogKeys? top = null;
        foreach (var dialog in GameObject.GetComponentsInChildren<DialogKeys>())
            if (dialog.GameObject.ShownInHierarchy)
                top = dialog;
        return top;
    }
}

/*
 * Builds a detached, inactive tree of rect objects with a VersionCheckUI on its root, and hands
 * the controls to that component's fields as it creates them. UpdateRig registers Build under the
 * version check's screen path, so a test engine gets this tree when that screen is asked for.
 */
using CSF;
using Engine.Objects;
using Engine.UI;
using Engine.UI.Controls;

namespace TestSupport.Update;

/// <summary>A small update screen with every field the manager and the dialog use.</summary>
public static class UpdateScreenTemplate
{
    public static SceneObject Build()
    {
        SceneObject root = SceneObject.CreateDetached("VersionCheckUI", isRect: true);
        // Switched off before any component is added, so the tree is inactive while the fields are
        // still being filled.
        root.SetActive(false);
        SceneObject bg = Child(root, "BG");
        Child(bg, "Logo");
        Child(bg, "Logo_CN");
        Child(bg, "Decoration");
        VersionCheckUI ui = root.AddComponent<VersionCheckUI>();
        ui.sliderProg = Child(root, "Progress").AddComponent<Slider>();
        ui.txtInfo = Child(root, "Info").AddComponent<Text>();
        ui.txtVersion = Child(root, "Version").AddComponent<Text>();
        // Parent of the title, the content and both buttons; the rig's PressConfirm waits for
        // tweens on its transform to end before it clicks.
        ui.goConfirm = Child(root, "Confirm");
        ui.txtConfirmTitle = Child(ui.goConfirm, "Title").AddComponent<Text>();
        ui.txtConfirmContent = Child(ui.goConfirm, "Content").AddComponent<Text>();
        SceneObject confirm = Child(ui.goConfirm, "BtnConfirm");
        ui.btnConfirm = confirm.AddComponent<Button>();
        ui.btnConfirmText = Child(confirm, "Text").AddComponent<Text>();
        SceneObject cancel = Child(ui.goConfirm, "BtnCancel");
        ui.btnCancel = cancel.AddComponent<Button>();
        ui.btnCancelText = Child(cancel, "Text").AddComponent<Text>();
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        SceneObject child = SceneObject.CreateDetached(name, isRect: true);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}

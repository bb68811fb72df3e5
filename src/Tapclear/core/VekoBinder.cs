/*
 * Wires a screen's controls to overridable handlers and ties showing and hiding to the component's
 * enable state. Init walks the component list, gives each button and text input one delegate per
 * event, and then calls InitUI. After that, control arrives through events and through OnEnable,
 * which runs ShowUI and from there SetUI, or OnDisable, which runs HideUI. The handlers here only
 * log the object's name, so a screen overrides those it needs.
 */
using System.Globalization;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>
/// A binder for UI screens: after binding, every button's click and every text input's change and
/// submit go to the handlers below; enabling shows the UI, disabling hides it.
/// </summary>
public class VekoBinder : MonoBinder
{
    protected override void Init()
    {
        foreach (Component c in m_listComponent)
        {
            if (c is UIButton button)
            {
                // Clearing first means a repeated Init does not make one click fire twice, but it
                // also drops handlers added before Init.
                button.onClick.Clear();
                button.onClick.Add(new EventDelegate(() => OnClick_Button(button)));
            }
            else if (c is UIInput input)
            {
                input.onChange.Clear();
                input.onChange.Add(new EventDelegate(() => OnChange_Input(input)));
                input.onSubmit.Clear();
                input.onSubmit.Add(new EventDelegate(() => OnSubmit_Input(input)));
            }
        }
        // Runs after the wiring, so handlers that an override adds here are not cleared by the
        // loop above.
        InitUI();
    }

    protected virtual void InitUI()
    {
    }

    protected virtual void OnClick_Button(UIButton button) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "OnClick_Button : {0}", button.SceneObject.Name));

    protected virtual void OnChange_Input(UIInput input) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "OnChange_Input : {0}", input.SceneObject.Name));

    protected virtual void OnSubmit_Input(UIInput input) =>
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "OnSubmit_Input : {0}", input.SceneObject.Name));

    protected override void OnEnable() => ShowUI();

    protected override void OnDisable() => HideUI();

    protected virtual void ShowUI() => SetUI();

    protected virtual void HideUI()
    {
    }

    protected virtual void SetUI()
    {
    }
}

namespace Kubrino.Game;

/// <summary>Plays the button sound the moment a pointer goes down on its button (not on release).</summary>
public class ButtonClickSFX : MonoBehaviour
{
    private Button? _button;

    protected override void OnEnable()
    {
        _button = GetComponent<Button>();
        if (_button is not null) _button.onPointerDown += OnPointerDown;
    }

    protected override void OnDisable()
    {
        if (_button is not null) _button.onPointerDown -= OnPointerDown;
        _button = null;
    }

    public void OnPointerDown() => AudioManager.PlaySFX(SoundFx.button_click);
}

using Engine;

/// <summary>Has the language manager translate this object's hierarchy each time it is enabled.</summary>
public sealed class TranslateObject_enable : Behaviour
{
    protected override void OnEnable() => changetext();

    public void changetext()
    {
        // An object without a text of its own is still translated: its children may have texts.
        Log.Info(GetComponent<Text>()?.text ?? "");
        LanguageManager._instance?.changeTextPart(GameObject);
    }
}

using Engine;

/// <summary>Shows its object only in Chinese, or only in any other language.</summary>
public sealed class Chinese_show : Behaviour
{
    public enum showType
    {
        chinese_show = 0,
        english_show = 1,
    }

    public showType chinaShow;

    protected override void Start() => showorhide();

    protected override void OnEnable() => showorhide();

    public void showorhide()
    {
        bool chinese = LanguageManager.getLanguageType() == 1;
        GameObject.SetActive(chinaShow == showType.chinese_show ? chinese : !chinese);
    }
}

using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The one component through which the game reaches the host activity. It asks the host for the
/// advertising policy once, at start-up, and paces interstitial and banner requests on real time,
/// so its timers run on while the game is frozen. It lives on the scene object "ADManager", which
/// survives scene loads; a later copy removes itself when it wakes.
/// </summary>
public sealed class ADManager : Behaviour
{
    /// <summary>The region of the build.</summary>
    public enum gnhw
    {
        /// <summary>Overseas.</summary>
        EN = 0,
        /// <summary>Domestic.</summary>
        CN = 1,
    }

    /// <summary>Class path of the host activity whose static methods the bridge calls.</summary>
    public string calssl = HostActivityContract.DefaultClassPath;
    /// <summary>Automatic interstitial every <c>inserttime</c> real seconds (overseas builds only).</summary>
    public bool hasInsert_Seconds = true;
    /// <summary>The advertising policy; replaced at start-up by the host's answer.</summary>
    public int ggtype;
    public gnhw Locale_area = gnhw.EN;
    public bool isGuoNei;
    public static ADManager? _instance;
    private float insertTimeCount;
    private int insertTimeLimit;
    private GameObject? logoimg;
    private float bannertimejg = 15f;
    private float bjgcount;
    private float inserttime = 60f;
    private float insertcount;
    private GameObject? banerobj;
    /// <summary>A one-shot interstitial delay in real seconds from the first frame.</summary>
    public float insertdelay;
    public bool isads;
    /// <summary>A one-shot interstitial delay in real seconds; other components set it to 1.</summary>
    public float insertdelay1;

    // Set on a second bridge, which takes no part once it has woken.
    private bool removed;

    internal static void ResetShared() => _instance = null;

    protected override void Awake()
    {
        Log.Info("===awake==");
        if (_instance is null) _instance = this;
        else
        {
            removed = true;
            GameObject.SetActive(false);
            Engine.Destroy(GameObject);
            return;
        }
        Engine.DontDestroyOnLoad(GameObject);
        isGuoNei = Locale_area == gnhw.CN;
    }

    protected override void Start()
    {
        if (removed) return;
        Log.Info("===Start==");
        ggtype = getGGType();
        insertTimeLimit = ggtype switch { 3 => 1, 2 => 30, 1 => 60, _ => 0 };
        logoimg = Child("Canvas1/Image");
        Child("Canvas1/ADTest/InsertTest");
        banerobj = Child("Canvas1/ADTest/bannerTest");
        Child("Canvas1/ADTest/videoTest");
        Child("Canvas1/ADTest/gameCenterDialog");
        PlaceOnBottomEdge(banerobj);
        if (isGuoNei)
        {
            logoimg.SetActive(true);
            Invoke(nameof(HideLogo), 2.5f);
        }
        else logoimg.SetActive(false);
        showBanner();
    }

    protected override void Update()
    {
        if (removed) return;
        float dt = Time.UnscaledDeltaTime;
        if (insertdelay > 0)
        {
            insertdelay -= dt;
            if (insertdelay <= 0)
            {
                showInsert();
                Log.Info("===================");
            }
        }
        if (insertdelay1 > 0)
        {
            insertdelay1 -= dt;
            if (insertdelay1 <= 0)
            {
                showInsert();
                Log.Info("===================");
            }
        }
        if (insertTimeCount > 0) insertTimeCount -= dt;
        bjgcount += dt;
        if (bjgcount >= bannertimejg)
        {
            bjgcount = 0;
            showBanner();
        }
        if (!isGuoNei && hasInsert_Seconds)
        {
            insertcount += dt;
            if (insertcount >= inserttime)
            {
                insertcount = 0;
                showInsert();
            }
        }
    }

    public void showInsert()
    {
        if (ggtype == 0)
        {
            Log.Info("==ggtype == 0==");
            return;
        }
        if (insertTimeCount > 0)
        {
            Log.Info("==插屏间隔未到==" + insertTimeCount.ToString(CultureInfo.InvariantCulture));
            return;
        }
        insertTimeCount = insertTimeLimit;
        Log.Info("==showInsert==");
        CallHost(HostActivityContract.ShowInsert);
    }

    public void showBanner()
    {
        if (ggtype == 0)
        {
            Log.Info("==ggtype=0=");
            return;
        }
        Log.Info("==showBanner==");
        CallHost(HostActivityContract.ShowBanner);
    }

    public void yizc()
    {
        Log.Info("==yszc==");
        CallHost(HostActivityContract.Yszc);
    }

    public void more()
    {
        Log.Info("==more==");
        CallHost(HostActivityContract.More);
    }

    public void exitGame() => CallHost(HostActivityContract.ExitGame);

    public void androidToast(string str) => CallHost(HostActivityContract.AndroidToast, str);

    public int getGGType()
    {
        ggtype = GameServices.Android.CallActivityInt(HostActivityContract.GetGGtype);
        if (!isGuoNei) ggtype = 3;
        Log.Info("==ggtype==" + ggtype.ToString(CultureInfo.InvariantCulture));
        return ggtype;
    }

    /// <summary>Hides the logo image of a domestic build after its time on screen.</summary>
    public void HideLogo() => logoimg?.SetActive(false);

    private void CallHost(string method, params object?[] args) => GameServices.Android.CallStatic(calssl, method, args);

    private GameObject Child(string path) =>
        Transform.Find(path)?.GameObject
        ?? throw new InvalidOperationException($"ADManager on '{Transform.Path}': child '{path}' is missing from the bridge's object");

    // A screen-space panel with a centred pivot sits on the bottom edge when its centre is half its
    // height above it; the canvas here is laid out from the top, so anchor it to the bottom instead.
    private static void PlaceOnBottomEdge(GameObject panel)
    {
        var rt = panel.GetComponent<RectTransform>();
        if (rt is null) return;
        var ui = UiSystem.For(panel.Engine!);
        float height = ui.RectOf(panel)?.height ?? rt.sizeDelta.Y;
        rt.anchorMin = new Vector2(rt.anchorMin.X, 1f);
        rt.anchorMax = new Vector2(rt.anchorMax.X, 1f);
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
        rt.pivot = new Vector2(rt.pivot.X, 0.5f);
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, -height / 2f);
    }
}

using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>
/// The one component through which the game reaches the host activity. It asks the host for the
/// advertising policy once, at start-up, and paces interstitial and banner requests on real time,
/// so its timers run on while the game is frozen. It lives on the scene object "ADManager", which
/// survives scene loads; a later copy removes itself when it wakes. It also offers rewarded videos
/// (results reported back by the host's named callbacks, each with a toast), actions run once after
/// a number of real seconds, an exit callback the host triggers and the game-centre entry.
/// </summary>
public sealed class ADManager : Behaviour, ILoadCheck
{
    /// <summary>The children the bridge finds by name: its logo and the test panels.</summary>
    private static readonly string[] FixedChildren =
        ["Canvas1/Image", "Canvas1/ADTest/InsertTest", "Canvas1/ADTest/bannerTest", "Canvas1/ADTest/videoTest", "Canvas1/ADTest/gameCenterDialog"];

    /// <summary>The region of the build.</summary>
    public enum gnhw
    {
        /// <summary>Overseas.</summary>
        EN = 0,
        /// <summary>Domestic.</summary>
        CN = 1,
    }

    // The timed callbacks: each pending action and its remaining real seconds.
    private readonly Dictionary<Action, float> times = new();
    /// <summary>Class path of the host activity whose static methods the bridge calls.</summary>
    // Spelling kept on purpose: scene files and callers use this name.
    public string calssl = HostActivityContract.DefaultClassPath;
    /// <summary>Automatic interstitial every <c>inserttime</c> real seconds (overseas builds only).</summary>
    public bool hasInsert_Seconds = true;
    /// <summary>The advertising policy; replaced at start-up by the host's answer.</summary>
    public int ggtype;
    public gnhw Locale_area = gnhw.EN;
    public bool isGuoNei;
    public static ADManager? _instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    private static readonly RunSlot<ADManager?> instance = new();
    // Success and failure actions of the pending rewarded video (action form).
    private Action? action;
    private Action? falsecb;
    private float insertTimeCount;
    private int insertTimeLimit;
    private GameObject? logoimg;
    private float bannertimejg = 15f;
    // Spelling kept on purpose: scene files and callers use this name.
    private float bjgcount;
    private float inserttime = 60f;
    private float insertcount;
    // Spelling kept on purpose: scene files and callers use this name.
    private GameObject? banerobj;
    /// <summary>A one-shot interstitial delay in real seconds from the first frame.</summary>
    public float insertdelay;
    public bool isads;
    /// <summary>A one-shot interstitial delay in real seconds; other components set it to 1.</summary>
    public float insertdelay1;
    // Success action of the game-centre request.
    // Spelling kept on purpose: scene files and callers use this name.
    private Action? evgcsuccb;
    // Receiver and index of the pending rewarded video (callback form).
    private ADCallback? adcallback;
    private int ADIndex;
    private Action? exitcb;

    // Set on a second bridge, which takes no part once it has woken.
    private bool removed;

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
        banerobj = Child("Canvas1/ADTest/bannerTest");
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
        RunTimedCallbacks(dt);
    }

    // Reused each frame so the pass allocates nothing.
    private readonly List<Action> dueSnapshot = new();

    /// <summary>
    /// Advances every action pending at the start of the pass once; one whose time is up runs and
    /// is then removed, so while it runs it is still pending. Actions added by a running action are
    /// first advanced in the next frame. An action that throws is logged and removed like any
    /// other: it never runs again.
    /// </summary>
    private void RunTimedCallbacks(float dt)
    {
        if (times.Count == 0) return;
        dueSnapshot.Clear();
        foreach (var a in times.Keys) dueSnapshot.Add(a);
        foreach (var a in dueSnapshot)
        {
            float left = times[a] - dt;
            times[a] = left;
            if (left > 0) continue;
            try { a(); }
            catch (Exception e)
            {
                Log.Error($"{e.GetType().Name} in a timed callback ({a.Method.DeclaringType?.Name}.{a.Method.Name}): {e.Message}; removed.");
            }
            finally { times.Remove(a); }
        }
        dueSnapshot.Clear();
    }

    /// <summary>Runs <paramref name="acb"/> once, <paramref name="time"/> real seconds from now (in the next pass when 0 or less).</summary>
    public void setTimeOut(Action acb, float time)
    {
        ArgumentNullException.ThrowIfNull(acb);
        if (times.ContainsKey(acb)) throw new ArgumentException("the action is already pending", nameof(acb));
        times.Add(acb, time);
    }

    /// <summary>Rewarded video, callback form: the receiver hears every result with <paramref name="index"/>.
    /// The success action of an earlier action-form request is dropped; its failure action stays.</summary>
    public void showVideo(ADCallback adc, int index)
    {
        action = null;
        Log.Info("==showVideo==");
        adcallback = adc;
        ADIndex = index;
        if (ggtype == 0)
        {
            Log.Info("==ggtype=0=");
            onVideoComplete();
            return;
        }
        CallHost(HostActivityContract.ShowVideo);
    }

    /// <summary>Rewarded video, action form: <paramref name="action1"/> on success, <paramref name="falsecb"/>
    /// on failure or close. A receiver stored by an earlier callback-form request stays.</summary>
    public void showVideo(Action action1, Action falsecb)
    {
        action = action1;
        this.falsecb = falsecb;
        if (ggtype == 0)
        {
            onVideoComplete();
            return;
        }
        Log.Info("==showVideo==");
        CallHost(HostActivityContract.ShowVideo);
    }

    // The host's callbacks, by name. They clear nothing: a repeated callback notifies again.

    public void onVideoShow()
    {
        Log.Info("==onVideoShow==");
        adcallback?.onVideoShow(ADIndex);
        androidToast(VideoToasts.VideoShow(isGuoNei));
    }

    public void onVideoComplete()
    {
        if (Engine.Find(HostActivityContract.BridgeObject) is null)
        {
            Log.Info("ADManager");
            return;
        }
        Log.Info("==onVideoComplete==");
        if (action != null) action();
        else adcallback?.onVideoComplete(ADIndex);
        androidToast(VideoToasts.VideoComplete(isGuoNei));
    }

    public void onVideoFailed()
    {
        Log.Info("==onVideoFailed==");
        adcallback?.onVideoFailed(ADIndex);
        falsecb?.Invoke();
        androidToast(VideoToasts.VideoFailed(isGuoNei));
    }

    public void onVideoClose()
    {
        Log.Info("==onVideoClose==");
        adcallback?.onVideoClose(ADIndex);
        falsecb?.Invoke();
        androidToast(VideoToasts.VideoClose(isGuoNei));
    }

    /// <summary>Registers the exit callback the host triggers, replacing any earlier one.</summary>
    // Spelling kept on purpose: scene files and callers use this name.
    public void reigstExitCb(Action ecb) => exitcb = ecb;

    public void kivraExitGame()
    {
        Log.Info("==kivraExitGame==");
        exitcb?.Invoke();
    }

    /// <summary>Opens the phone maker's game centre; <paramref name="succcb"/> runs when the host reports success.</summary>
    public void enterVivoGameCenter(Action succcb)
    {
        evgcsuccb = succcb;
        CallHost(HostActivityContract.EnterVivoGameCenter);
    }

    // Spelling kept on purpose: scene files and callers use this name.
    public void enterVivoGameCenterSucccess() => evgcsuccb?.Invoke();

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

    string? ILoadCheck.LoadProblem()
    {
        foreach (var path in FixedChildren)
            if (Transform.Find(path) is null) return $"no child '{path}'; expected the bridge's objects under these names";
        return null;
    }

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

using System.Collections;
using System.Globalization;
using Mergefall.Game.Services;
using Mergefall.Platform;
using Mergefall.Platform.Scene;
using Mergefall.Platform.Sdk;
using Mergefall.Platform.Storage;
using Mergefall.Platform.Timing;
using Mergefall.Platform.Tweening;
using Mergefall.Platform.UI;
using Mergefall.Platform.Web;

namespace Mergefall.Game.Remote;

/// <summary>
/// Advertises the publisher's other games on a card that slides in from the left edge, plays the game's clip and
/// opens its store page when tapped. Activation waits a remote number of minutes (real time) from the first app
/// open; then the list is downloaded, the remote funnel picks the games, and the card comes and goes for the rest
/// of the run, on game time. One per app: it survives scene loads, and a later copy removes itself.
/// </summary>
public class CrossPromoController : Component
{
    /// <summary>The card's horizontal resting position in view, and off the left edge.</summary>
    public const float CardShownX = 0f;

    public const float CardHiddenX = -400f;

    public const float CardMoveTime = 0.2f;

    public const string ClickedEventFormat = "{0}_Game:{1}_JsonIndex:{2}_Mins:{3}";

    public const string ClickedEvent = "cross_promo_clicked";

    public const string ClosedEvent = "cross_promo_closed_";

    public const string ConnectionError = "Connection error";

    public static CrossPromoController? instance;

    public VideoPlayer? videoPlayer;

    public Label? gameNameHeader;

    public Button? crossPromoButton;

    public Button? closeButton;

    public RectTransform? cardGO;

    /// <summary>The icon beside the header; filled from the game's icon address.</summary>
    public RemoteImage? gameIcon;

    public GameInfo? displayingGameInfo;

    public List<GameInfo> crossPromosToDisplay = [];

    public RemoteManager? remoteManager;

    public FB_Init? fb_Init;

    public int displayingGameIndex;

    public int cooldown;

    public int activationLevel;

    public int cancelCountLimit;

    public int changeShowCount;

    public string jsonURL = "";

    public int showCounter;

    public TweenHandle closeButtonTween;

    public TweenHandle cardMovementTween;

    public bool isActivated;

    public WaitForSeconds? displayWait;

    private bool _checkedThisRun;
    private bool _cardIn;

    /// <summary>The live controller of the current world, or null.</summary>
    public static CrossPromoController? Instance =>
        instance != null && !instance.IsDestroyed && instance.World == Platform.World.Current ? instance : null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(Transform.Root.SceneObject);
            return;
        }

        instance = this;
        SceneObject.DontDestroyOnLoad(Transform.Root.SceneObject);
    }

    // Read before the first frame rather than at creation, so the remote values the scene's first frame settles are the ones taken.
    protected override void Start()
    {
        if (instance == this)
        {
            Initialize();
        }
    }

    /// <summary>Copies the remote values, starts or resumes the activation countdown, and parks the card off screen.</summary>
    public void Initialize()
    {
        fb_Init = FB_Init.Instance;
        remoteManager = RemoteManager.Instance;
        activationLevel = remoteManager.CrossPromoActivationTime;
        changeShowCount = remoteManager.CrossPromoChangeShowCount;
        cancelCountLimit = remoteManager.CrossPromoLongCooldownCancelCount;
        jsonURL = remoteManager.CrossPromoJsonURL;
        SetCooldown();

        if (!PrefManager.HasFirstOpenDate())
        {
            PrefManager.SetFirstOpenDate(() => StartActivationCountdown(activationLevel));
        }
        else if (PrefManager.IsCPActivated())
        {
            CheckActivation();
        }
        else
        {
            // A run that ended before the countdown did picks it up with the minutes left, counted on the online clock.
            DateTimeController.GetDateTime(now =>
            {
                var passed = (now - PrefManager.GetFirstOpenTime()).TotalMinutes;
                StartActivationCountdown((float)Math.Max(0d, activationLevel - passed));
            });
        }

        displayWait = new WaitForSeconds(remoteManager.CrossPromoDisplayTime);
        if (crossPromoButton != null)
        {
            crossPromoButton.Interactable = false;
            crossPromoButton.OnClick.AddListener(OnCrossPromoClicked);
        }

        if (closeButton != null)
        {
            closeButton.Interactable = false;
            closeButton.OnClick.AddListener(OnCloseClicked);
        }

        if (cardGO != null)
        {
            cardGO.AnchoredPosition = cardGO.AnchoredPosition with { X = CardHiddenX };
            cardGO.SceneObject.SetActive(false);
        }
    }

    /// <summary>The regular gap between cards, or the long one once the card has been closed often enough.</summary>
    public void SetCooldown()
    {
        var remote = remoteManager ?? RemoteManager.Instance;
        cooldown = PrefManager.GetCPCancelCount() < cancelCountLimit ? remote.CrossPromoCooldown : remote.CrossPromoLongCooldown;
    }

    /// <summary>
    /// Runs once a run: when "cp_activated" is stored and the promotion is switched on remotely, downloads the list
    /// and answers true. Answers false when already checked in this run.
    /// </summary>
    public bool CheckActivation()
    {
        if (_checkedThisRun)
        {
            return false;
        }

        isActivated = PrefManager.IsCPActivated();
        if (!isActivated || !(remoteManager ?? RemoteManager.Instance).CrossPromoIsActive)
        {
            return isActivated;
        }

        _checkedThisRun = true;
        WebRequests.Current.Get(jsonURL, OnListDownloaded);
        return true;
    }

    /// <summary>The card was tapped: opens the game's store page and, when the online clock answers, counts the click.</summary>
    public void OnCrossPromoClicked()
    {
        var game = displayingGameInfo;
        if (game == null)
        {
            return;
        }

        var index = displayingGameIndex;
        DateTimeController.GetDateTime(now =>
        {
            var minutes = (int)(now - PrefManager.GetFirstOpenTime()).TotalMinutes;
            var name = string.Format(CultureInfo.InvariantCulture, ClickedEventFormat, ClickedEvent, game.gameName, index, minutes);
            (fb_Init ?? FB_Init.Instance).CustomEvent(name, 0, null);
        });

        // Only http and https addresses are opened; the platform refuses the rest with a log line.
        Application.OpenUrl(game.playStoreLink);
    }

    /// <summary>The card was closed: counts the close, takes the card away and lengthens the gap once closed often enough.</summary>
    public void OnCloseClicked()
    {
        (fb_Init ?? FB_Init.Instance).CustomEvent(ClosedEvent + (displayingGameInfo?.gameName ?? ""), 0, null);
        MoveCard(false);
        PrefManager.CPCanceled();
        SetCooldown();
        if (closeButton != null)
        {
            closeButtonTween.Kill();
            closeButton.Interactable = false;
            closeButton.Transform.LocalScale = System.Numerics.Vector3.One;
            closeButtonTween = closeButton.Transform.ScaleTo(0.9f, 0.2f).SetLoops(2, LoopType.Yoyo);
        }
    }

    /// <summary>Whether the card is in view or on its way in.</summary>
    public bool IsCardIn => _cardIn;

    private void StartActivationCountdown(float minutes) =>
        VexEnum.StartTimer(this, minutes, () =>
        {
            PrefManager.CPActivated();
            CheckActivation();
        });

    internal void OnListDownloaded(WebResult result)
    {
        if (result.Kind != WebResultKind.Success || !TryReadList(result.Text, out var list))
        {
            Debug.Log(ConnectionError);
            return;
        }

        var funnel = (remoteManager ?? RemoteManager.Instance).CrossPromoGameFunnel;
        crossPromosToDisplay.Clear();
        foreach (var index in funnel)
        {
            if (index < 0 || index >= list.games.Count)
            {
                Debug.Log($"Cross-promotion funnel index {index} is outside the list of {list.games.Count}: no card this run.");
                crossPromosToDisplay.Clear();
                return;
            }

            crossPromosToDisplay.Add(list.games[index]);
        }

        if (crossPromosToDisplay.Count == 0)
        {
            return;
        }

        StartRoutine(DisplayLoop());
    }

    private static bool TryReadList(string text, out GameList list)
    {
        try
        {
            list = JsonRecord.FromJson<GameList>(text);
            list.games ??= [];
            return true;
        }
        catch (ArgumentException)
        {
            list = new GameList();
            return false;
        }
    }

    private IEnumerator DisplayLoop()
    {
        SetCard();
        while (true)
        {
            yield return new WaitForSeconds(cooldown);
            MoveCard(true);
            yield return displayWait;
            MoveCard(false);
        }
    }

    /// <summary>
    /// Puts the next game on the card: each game stays for <see cref="changeShowCount"/> cards in a row (its size, when
    /// negative); with 0 the first game stays for good.
    /// </summary>
    internal void SetCard()
    {
        if (crossPromosToDisplay.Count == 0)
        {
            return;
        }

        var every = Math.Abs(changeShowCount);
        var stay = displayingGameInfo != null && (every == 0 || showCounter % every != 0);
        if (stay)
        {
            showCounter++;
        }
        else
        {
            displayingGameIndex = (displayingGameIndex + 1) % crossPromosToDisplay.Count;
            showCounter = 1;
        }

        displayingGameInfo = crossPromosToDisplay[displayingGameIndex];
        if (crossPromoButton != null)
        {
            crossPromoButton.Interactable = true;
        }

        if (videoPlayer != null)
        {
            videoPlayer.Url = displayingGameInfo.videoURL;
            videoPlayer.Play();
        }

        if (gameIcon != null)
        {
            gameIcon.Url = displayingGameInfo.iconURL;
        }

        if (gameNameHeader != null)
        {
            gameNameHeader.Text = displayingGameInfo.gameName;
        }
    }

    /// <summary>
    /// Slides the card in or away. Taking away a card that is already going away does nothing, so a close during the
    /// display and the scheduled take-away at its end advance the show count once.
    /// </summary>
    internal void MoveCard(bool bringIn)
    {
        if (cardGO == null || bringIn == _cardIn)
        {
            return;
        }

        _cardIn = bringIn;
        cardMovementTween.Kill();
        if (bringIn)
        {
            cardGO.SceneObject.SetActive(true);
            cardMovementTween = cardGO.AnchorPosXTo(CardShownX, CardMoveTime).SetEase(Ease.InOutQuad).OnComplete(() =>
            {
                if (closeButton != null)
                {
                    closeButton.Interactable = true;
                }
            });
            return;
        }

        if (closeButton != null)
        {
            closeButton.Interactable = false;
        }

        cardMovementTween = cardGO.AnchorPosXTo(CardHiddenX, CardMoveTime).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            SetCard();
            cardGO.SceneObject.SetActive(false);
        });
    }
}

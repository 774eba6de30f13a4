using System.Collections;
using System.Globalization;
using OrbLegion.Platform;
using Vesk.Base;
using Vesk.coinSystem.Manager;
using Vesk_UIPack.Scripts.Abstracts;

namespace Vesk_UIPack.Scripts.Concretes;

/// <summary>
/// Shown after a won run. A slider swings between 0 and 1 at one unit a second and picks a
/// multiplier from 2 to 5, highest in the middle; claim grants the level's coins times it, no
/// thanks grants them once, and both go on to the next level.
/// </summary>
public class WinPanel : BaseUI
{
    internal UiText? earnedCoinText;
    internal Button? claimButton;
    internal Button? noThanksButton;
    internal Slider? rewardedSlider;

    private int _m = 1;

    public event Action? ClaimButtonAction;
    public event Action? NoThanksAction;

    private Routine? _coroutine;
    private CoinManager? _coinManager;
    private UIManager? _uıManager;

    // The text is written every frame while the slider swings; each number is formatted once.
    private readonly Dictionary<int, string> _numberTexts = [];

    protected override void OnCreated()
    {
        base.OnCreated();
        _coinManager = FindFirst<CoinManager>();
        _uıManager = FindFirst<UIManager>();
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        claimButton!.OnClick.AddListener(ClaimRewarded);
        noThanksButton!.OnClick.AddListener(NoThanks);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _coroutine = StartRoutine(SliderAnimation(_uıManager!.levelEndCoin));
        ClaimButtonAction += StopSliderAnimation;
        ClaimButtonAction += NextLevelWRewarded;
        NoThanksAction += NextLevel;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ClaimButtonAction -= StopSliderAnimation;
        ClaimButtonAction -= NextLevelWRewarded;
        NoThanksAction -= NextLevel;
    }

    private void ClaimRewarded() => ClaimButtonAction?.Invoke();

    private void NoThanks() => NoThanksAction?.Invoke();

    private void StopSliderAnimation() => StopRoutine(_coroutine);

    private void NextLevelWRewarded()
    {
        var multiplier = CalculateRewardedMultiply();
        _coinManager!.AddCoin(multiplier * _uıManager!.levelEndCoin);
        GameManager.Instance!.NextLevel();
    }

    private void NextLevel()
    {
        Log.Message("NextLevel");
        _coinManager!.AddCoin(_uıManager!.levelEndCoin);
        GameManager.Instance!.NextLevel();
    }

    private void SetEarnedCoinText(int value)
    {
        if (!_numberTexts.TryGetValue(value, out var text))
        {
            text = value.ToString(CultureInfo.InvariantCulture);
            _numberTexts[value] = text;
        }
        earnedCoinText!.Text = text;
    }

    /// <summary>The swing, one pass a frame until stopped or hidden; the text shows the multiplier before the pass moves the slider.</summary>
    private IEnumerator SliderAnimation(int value)
    {
        var firstPass = true;
        while (true)
        {
            var slider = rewardedSlider!;
            if (!firstPass)
            {
                SetEarnedCoinText(value * CalculateRewardedMultiply());
            }
            firstPass = false;
            if (slider.Value >= 1f)
            {
                _m = -1;
            }
            else if (slider.Value <= 0f)
            {
                _m = 1;
            }
            slider.Value += Time.DeltaTime * _m;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>2 to 5 by the slider's value, symmetric about 0.5; each bound belongs to the band nearer the middle.</summary>
    private int CalculateRewardedMultiply() => Multiplier(rewardedSlider!.Value);

    internal static int Multiplier(float v)
    {
        if (v < 0.075f || v > 0.925f)
        {
            return 2;
        }
        if (v < 0.2f || v > 0.8f)
        {
            return 3;
        }
        return v < 0.35f || v > 0.65f ? 4 : 5;
    }
}

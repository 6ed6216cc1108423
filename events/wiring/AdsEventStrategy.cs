using Zelvo.Core.Utils;

namespace Zelvo.GameEventProto;

/// <summary>Decides when a simulated ad display is reported.</summary>
public interface AdsEventStrategy
{
    void SendAdEventIfAppropriate();
    void UpdateTime(float timeInSec);
}

/// <summary>Reports a simulated ad display at most once per 30 seconds of accumulated playing time.</summary>
public sealed class AdsEventStrategyImpl : AdsEventStrategy
{
    public const float MIN_TIME_BEFORE_DISPLAYING_ADS = 30.0f;

    private readonly IGameEventSender _gameEventSender;
    private float _currentAccumulatedTime;

    public AdsEventStrategyImpl(IGameEventSender gameEventSender)
    {
        _gameEventSender = Precondition.CheckNotNull(gameEventSender);
    }

    public float AccumulatedTime => _currentAccumulatedTime;

    public void UpdateTime(float timeInSec) => _currentAccumulatedTime += timeInSec;

    public void SendAdEventIfAppropriate()
    {
        if (_currentAccumulatedTime < MIN_TIME_BEFORE_DISPLAYING_ADS) return;
        _currentAccumulatedTime = 0f;
        _gameEventSender.SendAdDisplayed();
    }
}

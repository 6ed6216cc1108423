using Zelvo.Core.Utils;

namespace Zelvo.GameEventProto;

// The interfaces keep the names their implementers know, without an I.
#pragma warning disable IDE1006

/// <summary>Decides when a simulated ad display is reported.</summary>
public interface AdsEventStrategy
{
    /// <summary>Reports a simulated ad display when at least 30 seconds of play have passed since the last one.</summary>
    void SendAdEventIfAppropriate();
    /// <summary>Adds <paramref name="timeInSec"/> seconds of play.</summary>
    void UpdateTime(float timeInSec);
}

/// <summary>Reports a simulated ad display at most once per 30 seconds of accumulated playing time.</summary>
public sealed class AdsEventStrategyImpl : AdsEventStrategy
{
    /// <summary>The seconds of play between two simulated ad displays.</summary>
    public const float MIN_TIME_BEFORE_DISPLAYING_ADS = 30.0f;

    private readonly IGameEventSender _gameEventSender;
    private float _currentAccumulatedTime;

    /// <summary>A strategy reporting through <paramref name="gameEventSender"/>. Fails with "Object is null" on null.</summary>
    public AdsEventStrategyImpl(IGameEventSender gameEventSender)
    {
        _gameEventSender = Precondition.CheckNotNull(gameEventSender);
    }

    /// <summary>The seconds of play counted since the last ad display.</summary>
    public float AccumulatedTime => _currentAccumulatedTime;

    /// <inheritdoc/>
    public void UpdateTime(float timeInSec) => _currentAccumulatedTime += timeInSec;

    /// <inheritdoc/>
    public void SendAdEventIfAppropriate()
    {
        if (_currentAccumulatedTime < MIN_TIME_BEFORE_DISPLAYING_ADS) return;
        _currentAccumulatedTime = 0f;
        _gameEventSender.SendAdDisplayed();
    }
}

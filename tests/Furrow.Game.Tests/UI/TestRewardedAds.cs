namespace Furrow.Game.Tests.UI;

/// <summary>
/// Rewarded advertising under the test's control: readiness is a switch, a show request is counted and
/// pays out only when the test calls <see cref="PayOut"/>.
/// </summary>
public sealed class TestRewardedAds : SingletonMB<TestRewardedAds>, IRewardedAdvertising
{
    public event Action? OnRewardReceived;

    public bool Ready { get; set; }

    public int ShowRequests { get; private set; }

    public int Listeners => OnRewardReceived?.GetInvocationList().Length ?? 0;

    public bool IsRewardedReady() => Ready;

    public void ShowRewarded() => ShowRequests++;

    public void PayOut() => OnRewardReceived?.Invoke();
}

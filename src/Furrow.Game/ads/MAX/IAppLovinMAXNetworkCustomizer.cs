namespace Kestrel.Advertise.AppLovin.MAX;

/// <summary>A per-network hook the engine tells about its start, options, consent and every request.</summary>
public interface IAppLovinMAXNetworkCustomizer
{
    void InitializeNetwork();

    void RefreshConsent(Consent consent);

    void HandleOptions(IReadOnlyDictionary<string, object>? options);

    void CustomizeRequest(string placementID);
}

namespace Quillmarch.Game;

/// <summary>The install-attribution SDK: started once with the app's developer key, then events of the advert funnel.</summary>
public interface IAttributionKit
{
    void Start(string developerKey, string applicationId, IConversionDataListener listener);
    void StartTracking();
    void SendEvent(string name);
    /// <summary>The SDK's own log.</summary>
    void Log(string message);
}

/// <summary>Receives what the attribution SDK learnt about the install and about app opens.</summary>
public interface IConversionDataListener
{
    void OnConversionDataSuccess(string data);
    void OnConversionDataFail(string error);
    void OnAppOpenAttribution(string data);
    void OnAppOpenAttributionFailure(string error);
}

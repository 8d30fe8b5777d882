using System.Collections;
using Platform.Engine;
using Platform.Services;

/// <summary>Shows a no-internet panel while the device has no network, checking every 2 s.</summary>
public class InternetChecker : Component
{
    public SceneObject? noInternetPanel;

    readonly WaitSeconds interval = new(2f);

    public override void OnStart() => StartSequence(CheckInternetRoutine());

    IEnumerator CheckInternetRoutine()
    {
        while (true)
        {
            if (noInternetPanel.Exists()) noInternetPanel.SetActive(!Network.Reachable);
            yield return interval;
        }
    }
}

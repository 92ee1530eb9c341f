using System.Collections;
using Arrowsong.Core;
using Arrowsong.Core.Framework;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Monetisation.Services;

/// <summary>The tracking-consent step. On the desktop no prompt is shown: the step waits one frame and is done.</summary>
public sealed class ConsentStep : Singleton<ConsentStep>, IService
{
    /// <summary>The consent step has finished; ads may start.</summary>
    public bool IsDone { get; private set; }

    public event Action? Done;

    public void Initialize()
    {
        Log.Info("Initialize " + GetType().FullName);
        StartCoroutine(Consent());
    }

    private IEnumerator Consent()
    {
        yield return null;
        IsDone = true;
        Done?.Invoke();
    }
}

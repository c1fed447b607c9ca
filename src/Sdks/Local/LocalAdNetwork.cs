using StackTide.Engine;
using StackTide.Sdks.AdNetwork;

namespace StackTide.Sdks.Local;

/// <summary>The ad network beside the mediation: it only takes its options and starts; the house ads need nothing more of it.</summary>
internal sealed class LocalAdNetwork : IAdNetwork
{
    public IReadOnlyList<string> DataProcessingOptions { get; private set; } = [];
    public (int country, int state) Region { get; private set; }
    public bool IsInitialized { get; private set; }

    public void SetDataProcessingOptions(string[] options, int country, int state)
    {
        DataProcessingOptions = [.. options];
        Region = (country, state);
    }

    public void Initialize()
    {
        Log.Debug("Ad network: initialised");
        IsInitialized = true;
    }
}

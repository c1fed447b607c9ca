namespace StackTide.Sdks.AdNetwork;

/// <summary>The ad network that is started beside the mediation.</summary>
public interface IAdNetwork
{
    void SetDataProcessingOptions(string[] options, int country, int state);
    void Initialize();
}

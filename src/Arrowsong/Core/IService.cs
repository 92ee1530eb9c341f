namespace Arrowsong.Core;

/// <summary>An outside service wrapper that the service start-up brings up.</summary>
public interface IService
{
    void Initialize();
}

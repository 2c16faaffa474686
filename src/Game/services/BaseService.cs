using System.Collections;
using Framework.Interface;
using Pibo.Engine;

namespace Framework.Service;

/// <summary>The common base of the services: starting one waits for the end of the frame and ends.</summary>
public class BaseService : IService
{
    public virtual IEnumerator Initialize()
    {
        yield return WaitForEndOfFrame.Instance;
    }
}

using System.Collections;

namespace Framework.Interface;

/// <summary>The contract every platform service extends: a routine that starts the service's work.</summary>
public interface IService
{
    IEnumerator Initialize();
}

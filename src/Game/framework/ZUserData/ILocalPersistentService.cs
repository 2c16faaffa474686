namespace ZUserData;

/// <summary>One record kept as one file.</summary>
public interface ILocalPersistentService<T> where T : class
{
    /// <summary>Makes the record available, from the file or fresh.</summary>
    void Load();
    /// <summary>Writes the record to the file now; false when it could not be written.</summary>
    bool Save();
    /// <summary>Replaces the record by a fresh one and saves it.</summary>
    void Renew();
    /// <summary>The record itself, not a copy: the owner changes it in place and then saves.</summary>
    T Get();
    /// <summary>The record's JSON text, never encrypted, never indented.</summary>
    string ToRaw();
    /// <summary>Takes the record from plain JSON text and saves it.</summary>
    void SetRaw(string content);
}

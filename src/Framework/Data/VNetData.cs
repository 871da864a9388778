namespace Vell;

/// <summary>The root of all data records: an owner-assigned id that is never stored, plus clone and binary hooks.</summary>
[Serializable]
public class VNetData : ICloneable
{
    // Not part of any stored table: it reads back as 0.
    [NonSerialized] private long _guid;

    public virtual long Guid
    {
        get => _guid;
        set => _guid = value;
    }

    /// <summary>A shallow copy of the record's own class; referenced strings, lists and maps are shared.</summary>
    public virtual object Clone() => MemberwiseClone();

    /// <summary>Hook for a record's own compact binary form; the base reads nothing.</summary>
    public virtual void Read(BinaryReader reader) { }

    /// <summary>Hook for a record's own compact binary form; the base writes nothing.</summary>
    public virtual void Write(BinaryWriter writer) { }
}

using System.Numerics;

namespace Platform.Tests.Serialization;

// Small serializable classes for the graph tests. Kept in their own namespace so a binder can allow exactly these.

[Serializable]
public class Node
{
    public string? Name;
    public Node? Next;
    public object? Payload;
}

[Serializable]
public abstract class RecordBase
{
    public int BaseValue;
}

public enum Colour { Red, Green = 5, Blue }

[Serializable]
public struct Point
{
    public int X;
    public int Y;
}

[Serializable]
public class Table : RecordBase
{
    public Dictionary<int, List<Row>> ByGrade = new();
    public List<Row>? Alias;
    public Dictionary<string, int> Empty = new();
    public int[] Numbers = [];
    public string?[] Words = [];
    public object?[] Mixed = [];
    public Colour Colour;
    public Point Point;
    public long Big;
    public double Ratio;
    public bool Flag;
    public char Letter;
    public decimal Money;
    [NonSerialized] public int Transient;
}

[Serializable]
public class Row
{
    public string Code = "";
    public int Grade;
    public string? Text;
}

/// <summary>A surrogate value in a class (kept apart: BinaryFormatter cannot read surrogate values back itself).</summary>
[Serializable]
public class Placement
{
    public string Name = "";
    public Vector3 Position;
}

/// <summary>A class the tests never allow.</summary>
[Serializable]
public class Stranger
{
    public int Value;
}

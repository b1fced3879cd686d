namespace VelkinKit;

/// <summary>The kind of event a <see cref="ListenToEvent"/> watches (values as stored in level data).</summary>
public enum AcceptedTypes
{
    None = 0,
    Void = 1,
    Int = 2,
    Float = 3,
    String = 4,
    Bool = 5,
}

public enum NumberRelations
{
    Any = 0,
    Equals = 1,
    GreaterThan = 2,
    LessThan = 3,
    GreaterThanOrEqual = 4,
    LessThanOrEqual = 5,
}

public enum StringRelations
{
    Any = 0,
    Equals = 1,
    Contiains = 2,
    EndsWith = 3,
    StartsWith = 4,
}

public enum BoolRelations
{
    Any = 0,
    True = 1,
    False = 2,
}

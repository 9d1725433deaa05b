using System;
using System.Collections.Generic;
using System.Reflection;

namespace Townrush.Engine.Tools;

/// <summary>
/// One entry of the developer panel: a public read-write property or a public parameterless method of the options
/// object, with its category and range. The accessors are delegates bound once to the object, so reading an option
/// every frame neither reflects nor boxes. Setters used by the panel keep a ranged value inside its range.
/// </summary>
public sealed class DevOption
{
    private static readonly string[] noChoices = Array.Empty<string>();

    private readonly Func<float>? getFloat;
    private readonly Action<float>? setFloat;
    private readonly Func<int>? getInt;
    private readonly Action<int>? setInt;
    private readonly Func<bool>? getBool;
    private readonly Action<bool>? setBool;
    private readonly Func<string?>? getText;
    private readonly Action<string>? setText;
    private readonly IChoiceAccessor? choice;
    private readonly Action? action;

    private DevOption(MemberInfo member, DevOptionKind kind, Type valueType)
    {
        Member = member;
        Name = member.Name;
        Kind = kind;
        ValueType = valueType;
        Category = member.GetCustomAttribute<DebugCategoryAttribute>(inherit: true)?.Name;
        Order = member.MetadataToken;
    }

    private DevOption(object target, PropertyInfo property, DevOptionKind kind)
        : this(property, kind, property.PropertyType)
    {
        MethodInfo getter = property.GetGetMethod()!;
        MethodInfo setter = property.GetSetMethod()!;
        switch (kind)
        {
            case DevOptionKind.FLOAT:
                getFloat = getter.CreateDelegate<Func<float>>(target);
                setFloat = setter.CreateDelegate<Action<float>>(target);
                break;
            case DevOptionKind.INT:
                getInt = getter.CreateDelegate<Func<int>>(target);
                setInt = setter.CreateDelegate<Action<int>>(target);
                break;
            case DevOptionKind.BOOL:
                getBool = getter.CreateDelegate<Func<bool>>(target);
                setBool = setter.CreateDelegate<Action<bool>>(target);
                break;
            case DevOptionKind.TEXT:
                getText = getter.CreateDelegate<Func<string?>>(target);
                setText = setter.CreateDelegate<Action<string>>(target);
                break;
            case DevOptionKind.CHOICE:
                Type accessor = typeof(EnumChoice<>).MakeGenericType(property.PropertyType);
                choice = (IChoiceAccessor)Activator.CreateInstance(accessor, target, property)!;
                break;
        }
        DebugRangeAttribute? range = property.GetCustomAttribute<DebugRangeAttribute>(inherit: true);
        if (range != null)
        {
            if (kind != DevOptionKind.FLOAT && kind != DevOptionKind.INT)
            {
                throw new ArgumentException($"{Describe(property)}: a range is for float and int options, not {property.PropertyType.Name}.");
            }
            if (float.IsNaN(range.Min) || float.IsNaN(range.Max) || range.Min > range.Max)
            {
                throw new ArgumentException($"{Describe(property)}: the range {range.Min} to {range.Max} is empty.");
            }
            if (kind == DevOptionKind.INT && Math.Ceiling(range.Min) > Math.Floor(range.Max))
            {
                throw new ArgumentException($"{Describe(property)}: the range {range.Min} to {range.Max} holds no whole number.");
            }
            if (float.IsNaN(range.Step) || range.Step < 0f)
            {
                throw new ArgumentException($"{Describe(property)}: the step {range.Step} is not 0 or more.");
            }
            HasRange = true;
            Min = range.Min;
            Max = range.Max;
        }
        SnapStep = range?.Step ?? 0f;
        Step = SnapStep > 0f ? SnapStep : 1f;
    }

    private DevOption(object target, MethodInfo method)
        : this(method, DevOptionKind.ACTION, typeof(void))
    {
        action = method.ReturnType == typeof(void)
            ? method.CreateDelegate<Action>(target)
            : () => method.Invoke(target, null);
    }

    public MemberInfo Member { get; }

    public string Name { get; }

    /// <summary>The heading it is listed under; null for none.</summary>
    public string? Category { get; }

    public DevOptionKind Kind { get; }

    /// <summary>The property's type (an enumeration type for choices); void for actions.</summary>
    public Type ValueType { get; }

    public bool HasRange { get; }

    /// <summary>Lowest value the panel accepts; the type's lowest without a range.</summary>
    public float Min { get; } = float.NegativeInfinity;

    /// <summary>Highest value the panel accepts; the type's highest without a range.</summary>
    public float Max { get; } = float.PositiveInfinity;

    /// <summary>What the - and + buttons add or take away.</summary>
    public float Step { get; } = 1f;

    /// <summary>The grid a slider keeps to, as the range gives it; 0 for none.</summary>
    public float SnapStep { get; }

    /// <summary>The names of an enumeration's values, in value order; empty for other kinds.</summary>
    public IReadOnlyList<string> Choices => choice?.Names ?? noChoices;

    /// <summary>Declaration order within the type.</summary>
    internal int Order { get; }

    /// <summary>The option described by a public instance property, or null when the property is not one.</summary>
    internal static DevOption? FromProperty(object target, PropertyInfo property, out string? skipped)
    {
        skipped = null;
        if (property.GetIndexParameters().Length > 0 || property.GetGetMethod() == null || property.GetSetMethod() == null)
        {
            return null;
        }
        Type type = property.PropertyType;
        DevOptionKind kind;
        if (type == typeof(float))
        {
            kind = DevOptionKind.FLOAT;
        }
        else if (type == typeof(int))
        {
            kind = DevOptionKind.INT;
        }
        else if (type == typeof(bool))
        {
            kind = DevOptionKind.BOOL;
        }
        else if (type == typeof(string))
        {
            kind = DevOptionKind.TEXT;
        }
        else if (type.IsEnum)
        {
            kind = DevOptionKind.CHOICE;
        }
        else
        {
            skipped = $"{Describe(property)}: no editor for options of type {type.Name}, so it is not listed";
            return null;
        }
        return new DevOption(target, property, kind);
    }

    internal static DevOption FromMethod(object target, MethodInfo method) => new(target, method);

    public float GetFloat() => getFloat != null ? getFloat() : throw WrongKind(DevOptionKind.FLOAT);

    /// <summary>Sets the value, brought inside the range; NaN is refused.</summary>
    public void SetFloat(float value)
    {
        if (setFloat == null)
        {
            throw WrongKind(DevOptionKind.FLOAT);
        }
        if (float.IsNaN(value))
        {
            throw new ArgumentException($"{Name} cannot be set to NaN.", nameof(value));
        }
        setFloat(Math.Clamp(value, Min, Max));
    }

    public int GetInt() => getInt != null ? getInt() : throw WrongKind(DevOptionKind.INT);

    /// <summary>Sets the value, brought inside the range.</summary>
    public void SetInt(int value)
    {
        if (setInt == null)
        {
            throw WrongKind(DevOptionKind.INT);
        }
        setInt(HasRange ? ClampInt(value) : value);
    }

    /// <summary>The value <paramref name="steps"/> steps away from the current one, kept inside the range and the type.</summary>
    public void StepBy(int steps)
    {
        if (Kind == DevOptionKind.INT)
        {
            long next = GetInt() + ((long)Math.Max(1f, MathF.Round(Step)) * steps);
            SetInt((int)Math.Clamp(next, int.MinValue, int.MaxValue));
        }
        else
        {
            SetFloat(GetFloat() + (Step * steps));
        }
    }

    public bool GetBool() => getBool != null ? getBool() : throw WrongKind(DevOptionKind.BOOL);

    public void SetBool(bool value)
    {
        if (setBool == null)
        {
            throw WrongKind(DevOptionKind.BOOL);
        }
        setBool(value);
    }

    /// <summary>A string option's text; null reads as empty.</summary>
    public string GetText() => getText != null ? getText() ?? string.Empty : throw WrongKind(DevOptionKind.TEXT);

    public void SetText(string value)
    {
        if (setText == null)
        {
            throw WrongKind(DevOptionKind.TEXT);
        }
        setText(value ?? string.Empty);
    }

    /// <summary>The index of the current value in <see cref="Choices"/>, or -1 for a value without a name.</summary>
    public int GetChoice() => choice != null ? choice.GetIndex() : throw WrongKind(DevOptionKind.CHOICE);

    public void SetChoice(int index)
    {
        if (choice == null)
        {
            throw WrongKind(DevOptionKind.CHOICE);
        }
        choice.SetIndex(index);
    }

    /// <summary>The current choice's number (its enumeration value).</summary>
    public long GetChoiceValue() => choice != null ? choice.GetRaw() : throw WrongKind(DevOptionKind.CHOICE);

    /// <summary>Moves the choice by <paramref name="delta"/> places, wrapping around; a value without a name moves to the first or last.</summary>
    public void CycleChoice(int delta)
    {
        int count = Choices.Count;
        if (count == 0)
        {
            return;
        }
        int index = GetChoice();
        int next = index < 0 ? (delta > 0 ? 0 : count - 1) : (((index + delta) % count) + count) % count;
        SetChoice(next);
    }

    /// <summary>The current choice as text: its name, or its number when it has none.</summary>
    public string DescribeChoice() => choice != null ? choice.Describe() : throw WrongKind(DevOptionKind.CHOICE);

    public void Invoke()
    {
        if (action == null)
        {
            throw WrongKind(DevOptionKind.ACTION);
        }
        action();
    }

    public override string ToString() => Category == null ? Name : Category + "/" + Name;

    private int ClampInt(int value)
    {
        double clamped = Math.Clamp((double)value, Math.Ceiling(Min), Math.Floor(Max));
        return (int)clamped;
    }

    private InvalidOperationException WrongKind(DevOptionKind asked) =>
        new($"{Name} is a {Kind} option, not a {asked} one.");

    private static string Describe(MemberInfo member) => member.DeclaringType?.Name + "." + member.Name;
}

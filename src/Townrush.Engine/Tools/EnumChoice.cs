/*
 * The constructor binds the property's getter and setter to one target and lists the enumeration's
 * values and names in parallel arrays, so an index means the same entry in both. Later reads and
 * writes go through the typed delegates, without reflection or boxing.
 */
using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Townrush.Engine.Tools;

/// <summary>Reads and writes one enumeration property through typed delegates made once.</summary>
internal sealed class EnumChoice<T> : IChoiceAccessor where T : struct, Enum
{
    private readonly Func<T> get;
    private readonly Action<T> set;
    private readonly T[] values;
    private readonly string[] names;

    public EnumChoice(object target, System.Reflection.PropertyInfo property)
    {
        // The property needs a public getter and a public setter; without either, construction
        // fails here.
        get = property.GetGetMethod()!.CreateDelegate<Func<T>>(target);
        set = property.GetSetMethod()!.CreateDelegate<Action<T>>(target);
        values = Enum.GetValues<T>();
        names = new string[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            names[i] = values[i].ToString();
        }
    }

    public IReadOnlyList<string> Names => names;

    /// <summary>
    /// Two names for the same number give equal entries, and the first one's index is returned. A
    /// combination of flags without its own name gives -1.
    /// </summary>
    public int GetIndex()
    {
        T value = get();
        EqualityComparer<T> comparer = EqualityComparer<T>.Default;
        for (int i = 0; i < values.Length; i++)
        {
            if (comparer.Equals(values[i], value))
            {
                return i;
            }
        }
        return -1;
    }

    public void SetIndex(int index)
    {
        // The -1 that GetIndex returns for an unnamed value is refused here, so it can't be
        // written back.
        if (index < 0 || index >= values.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{typeof(T).Name} has {values.Length} named values.");
        }
        set(values[index]);
    }

    public long GetRaw()
    {
        T value = get();
        // Reads the value's bits at the enumeration's own size, so different values give different
        // numbers. One byte is read unsigned: an sbyte of -1 comes out as 255.
        return Unsafe.SizeOf<T>() switch
        {
            1 => Unsafe.As<T, byte>(ref value),
            2 => Unsafe.As<T, short>(ref value),
            4 => Unsafe.As<T, int>(ref value),
            _ => Unsafe.As<T, long>(ref value),
        };
    }

    public string Describe()
    {
        int index = GetIndex();
        return index >= 0 ? names[index] : get().ToString("D");
    }
}

/*
 * Turns the public instance fields of an object into a tagged binary stream and back, by
 * reflection. Writing walks the fields and hands each value to one recursive switch, which puts a
 * tag byte before the data; reading takes the tag and rebuilds the value, using the field's
 * declared type where the tag alone is not enough. Both directions must meet the same fields in
 * the same order. References to live objects are positions in the world's object list, so the kept
 * objects have to be back in place before any field naming one is read. Template fields stay unset
 * until ResolveTemplates is called after the scene is built.
 */
using System.Collections;
using System.Reflection;

namespace Loopmoji.Platform.Replays;

/// <summary>
/// The public fields of a state object, value by value. At a snapshot the scene is gone, so
/// a reference to an object of it is stored as gone (and restored as a destroyed object,
/// which tests as empty just the same), a template by its resource path, a kept object (or
/// a component of one) by its place among the live objects, a sprite or a sound by its name.
/// </summary>
internal sealed class StateFields(World world)
{
    /// <summary>
    /// The numeric value of each member goes into the snapshot, so inserting or reordering members
    /// changes what bytes already written mean. A new kind belongs at the end.
    /// </summary>
    private enum Tag : byte
    {
        Null,
        Bool,
        Int,
        Float,
        Long,
        Double,
        Text,
        Sprite,
        Gone,
        Template,
        Kept,
        Array,
        List,
        Sound,
        KeptComponent,
        Random,
        Map,
        Day,
    }

    /// <summary>
    /// Gathered over all ReadFields calls on this instance, so one ResolveTemplates call settles
    /// the templates of every object read through it.
    /// </summary>
    private readonly List<(object Owner, FieldInfo Field, string Path)> templateFields = [];

    public void Write(BinaryWriter w, object state) => WriteFields(w, state, Fields(state.GetType()));

    public void Read(BinaryReader r, object state) => ReadFields(r, state, Fields(state.GetType()));

    /// <summary>
    /// Layout: the field count, then for each field its name and its tagged value. ReadFields
    /// checks count and names against its own array, so both sides need the same fields in the same
    /// order.
    /// </summary>
    public void WriteFields(BinaryWriter w, object state, FieldInfo[] fields)
    {
        w.Write(fields.Length);
        foreach (var field in fields)
        {
            w.Write(field.Name);
            WriteValue(w, field.GetValue(state), field.FieldType, $"{state.GetType().Name}.{field.Name}");
        }
    }

    public void ReadFields(BinaryReader r, object state, FieldInfo[] fields)
    {
        if (r.ReadInt32() != fields.Length)
            throw new InvalidDataException($"{state.GetType().Name} has other fields than when it was recorded");
        foreach (var field in fields)
        {
            if (r.ReadString() != field.Name)
                throw new InvalidDataException($"{state.GetType().Name} has other fields than when it was recorded");
            var value = ReadValue(r, field.FieldType);
            // The scene has not registered its templates yet, so the path is put aside and the
            // field keeps its present value for now.
            if (value is TemplatePath template)
                templateFields.Add((state, field, template.Path));
            else
                field.SetValue(state, value);
        }
    }

    /// <summary>Fills the fields that name a template, once the scene has registered it.</summary>
    public void ResolveTemplates()
    {
        // A path the scene did not register gives null rather than an error.
        foreach (var (owner, field, path) in templateFields)
            field.SetValue(owner, world.Services.Templates.GetValueOrDefault(path));
    }

    /// <summary>
    /// Inherited public fields are included; properties, private fields and static fields are not,
    /// so state held in those is not carried over.
    /// </summary>
    private static FieldInfo[] Fields(Type type) => type.GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>
    /// The value's runtime type picks the case, while the declared type supplies element types and
    /// limits which collections are accepted. The where text grows with each level, such as
    /// Type.Field[2], so an exception points at the exact item.
    /// </summary>
    private void WriteValue(BinaryWriter w, object? value, Type declared, string where)
    {
        // A boxed value matches only its exact type: an enum does not match int, nor does a short,
        // and both end in the default case's exception.
        switch (value)
        {
            case null:
                w.Write((byte)Tag.Null);
                break;
            case bool b:
                w.Write((byte)Tag.Bool);
                w.Write(b);
                break;
            case int i:
                w.Write((byte)Tag.Int);
                w.Write(i);
                break;
            case float f:
                w.Write((byte)Tag.Float);
                w.Write(f);
                break;
            case long l:
                w.Write((byte)Tag.Long);
                w.Write(l);
                break;
            case double d:
                w.Write((byte)Tag.Double);
                w.Write(d);
                break;
            case string text:
                w.Write((byte)Tag.Text);
                w.Write(text);
                break;
            case DateOnly day:
                w.Write((byte)Tag.Day);
                w.Write(day.DayNumber);
                break;
            case Sprite sprite:
                w.Write((byte)Tag.Sprite);
                w.Write(sprite.ResourcePath);
                break;
            case AudioClip sound:
                w.Write((byte)Tag.Sound);
                w.Write(sound.Name);
                break;
            case GameObject obj:
                WriteObject(w, obj, null, where);
                break;
            case Component component:
                WriteObject(w, component.GameObject, component, where);
                break;
            case RandomSource random:
                // 24 bytes after the tag: the 8-byte seed, then four 4-byte words. ReadRandom
                // takes them in this order.
                var (seed, s0, s1, s2, s3) = random.State;
                w.Write((byte)Tag.Random);
                w.Write(seed);
                w.Write(s0);
                w.Write(s1);
                w.Write(s2);
                w.Write(s3);
                break;
            // Keys are written as plain strings without a tag, so only a field declared as a
            // Dictionary with string keys is taken; one with int keys falls through to the
            // exception.
            case IDictionary map when declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(Dictionary<,>) && declared.GetGenericArguments()[0] == typeof(string):
                w.Write((byte)Tag.Map);
                w.Write(map.Count);
                var valueType = declared.GetGenericArguments()[1];
                foreach (DictionaryEntry entry in map)
                {
                    w.Write((string)entry.Key);
                    WriteValue(w, entry.Value, valueType, $"{where}[{entry.Key}]");
                }
                break;
            case Array array:
                w.Write((byte)Tag.Array);
                WriteItems(w, array, declared.GetElementType()!, where);
                break;
            case IList list when declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>):
                w.Write((byte)Tag.List);
                WriteItems(w, list, declared.GetGenericArguments()[0], where);
                break;
            default:
                throw new NotSupportedException($"{where} holds a {value.GetType().Name}, which a run's snapshot cannot hold");
        }
    }

    private void WriteItems(BinaryWriter w, IList items, Type element, string where)
    {
        w.Write(items.Count);
        for (var i = 0; i < items.Count; i++)
            WriteValue(w, items[i], element, $"{where}[{i}]");
    }

    /// <summary>
    /// The order of the tests matters: a destroyed object is written as gone before anything else
    /// is asked of it, and a template is looked up by path, since only what is neither needs a
    /// place among the live objects.
    /// </summary>
    private void WriteObject(BinaryWriter w, GameObject obj, Component? component, string where)
    {
        if (obj.IsDestroyed)
        {
            // No type is stored with it; on reading, the field's declared type decides what Gone
            // builds.
            w.Write((byte)Tag.Gone);
            return;
        }
        if (obj.IsTemplate)
        {
            // The table maps path to template, so finding a path from an object takes a scan. A
            // component of a template never matches and ends in the exception below.
            foreach (var (path, template) in world.Services.Templates)
            {
                if (template == obj && component is null)
                {
                    w.Write((byte)Tag.Template);
                    w.Write(path);
                    return;
                }
            }
            throw new NotSupportedException($"{where} refers to a template that is not registered by a path");
        }
        // The position is only meaningful if the restored world lists its kept objects in the same
        // order, which is why RunSnapshot.Restore reads them before the state objects.
        var index = IndexOf(obj);
        if (index < 0)
            throw new NotSupportedException($"{where} refers to {obj.Name}, alive while its scene is gone");
        if (component is null)
        {
            w.Write((byte)Tag.Kept);
            w.Write(index);
            return;
        }
        w.Write((byte)Tag.KeptComponent);
        w.Write(index);
        w.Write(IndexOfComponent(obj, component));
    }

    private static int IndexOfComponent(GameObject obj, Component component)
    {
        for (var i = 0; i < obj.Components.Count; i++)
        {
            if (obj.Components[i] == component)
                return i;
        }
        return -1;
    }

    public int IndexOf(GameObject obj)
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i] == obj)
                return i;
        }
        return -1;
    }

    private object? ReadValue(BinaryReader r, Type declared)
    {
        var tag = (Tag)r.ReadByte();
        // Only the chosen arm runs, so exactly that kind's bytes are consumed. Arguments are
        // evaluated left to right, which makes KeptComponent read the object's index before the
        // component's, as WriteObject wrote them.
        return tag switch
        {
            Tag.Null => null,
            Tag.Bool => r.ReadBoolean(),
            Tag.Int => r.ReadInt32(),
            Tag.Float => r.ReadSingle(),
            Tag.Long => r.ReadInt64(),
            Tag.Double => r.ReadDouble(),
            Tag.Text => r.ReadString(),
            Tag.Day => DateOnly.FromDayNumber(r.ReadInt32()),
            Tag.Sprite => world.Services.Resources.Sprite(r.ReadString()),
            Tag.Gone => Gone(declared),
            Tag.Template => new TemplatePath(r.ReadString()),
            Tag.Kept => Kept(r.ReadInt32()),
            Tag.Sound => world.Services.Resources.Sound(r.ReadString()),
            Tag.KeptComponent => KeptComponent(Kept(r.ReadInt32()), r.ReadInt32(), declared),
            Tag.Random => ReadRandom(r, declared),
            Tag.Map => ReadMap(r, declared),
            Tag.Array => ReadArray(r, declared),
            Tag.List => ReadList(r, declared),
            _ => throw new InvalidDataException($"unknown value kind {(byte)tag}"),
        };
    }

    /// <summary>
    /// The unsigned cast covers both ends in one comparison: −1 becomes 4294967295 and fails like
    /// any index past the end.
    /// </summary>
    private GameObject Kept(int index) =>
        (uint)index < (uint)world.Objects.Count ? world.Objects[index] : throw new InvalidDataException($"no kept object {index}");

    /// <summary>
    /// Also checks the component's type, so a wrong index is reported here as damaged data and not
    /// later as a failed field assignment.
    /// </summary>
    private static Component KeptComponent(GameObject obj, int index, Type declared) =>
        (uint)index < (uint)obj.Components.Count && declared.IsInstanceOfType(obj.Components[index])
            ? obj.Components[index]
            : throw new InvalidDataException($"no {declared.Name} {index} on {obj.Name}");

    /// <summary>An object, or a component of one, already destroyed: it tests as empty, as the original did.</summary>
    private static object Gone(Type declared)
    {
        var obj = Templates.Create("(gone)");
        obj.IsDestroyed = true;
        if (declared == typeof(GameObject))
            return obj;
        // The instance is made from the declared type, so that must be a concrete component; a
        // field declared as a base class gets a plain instance of that base, whatever it held
        // before.
        if (!typeof(Component).IsAssignableFrom(declared) || declared.IsAbstract || declared == typeof(Transform))
            throw new InvalidDataException($"a gone {declared.Name} cannot be made");
        // nonPublic lets a component with a non-public parameterless constructor be made too.
        var component = (Component)Activator.CreateInstance(declared, nonPublic: true)!;
        obj.Attach(component);
        return component;
    }

    private Array ReadArray(BinaryReader r, Type declared)
    {
        var element = declared.GetElementType() ?? throw new InvalidDataException($"an array where {declared.Name} is");
        var count = ReadCount(r);
        var array = Array.CreateInstance(element, count);
        for (var i = 0; i < count; i++)
            array.SetValue(ReadValue(r, element), i);
        return array;
    }

    private IList ReadList(BinaryReader r, Type declared)
    {
        if (!declared.IsGenericType || declared.GetGenericTypeDefinition() != typeof(List<>))
            throw new InvalidDataException($"a list where {declared.Name} is");
        var element = declared.GetGenericArguments()[0];
        var count = ReadCount(r);
        // The count is passed as the capacity only; the list starts empty and is filled by Add.
        var list = (IList)Activator.CreateInstance(declared, count)!;
        for (var i = 0; i < count; i++)
            list.Add(ReadValue(r, element));
        return list;
    }

    private static RandomSource ReadRandom(BinaryReader r, Type declared)
    {
        if (declared != typeof(RandomSource))
            throw new InvalidDataException($"a generator where {declared.Name} is");
        // The seed 0 is a placeholder, overwritten at once by the stored state.
        var random = new RandomSource(0);
        random.State = (r.ReadUInt64(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32(), r.ReadUInt32());
        return random;
    }

    private IDictionary ReadMap(BinaryReader r, Type declared)
    {
        if (!declared.IsGenericType || declared.GetGenericTypeDefinition() != typeof(Dictionary<,>) || declared.GetGenericArguments()[0] != typeof(string))
            throw new InvalidDataException($"a table where {declared.Name} is");
        var valueType = declared.GetGenericArguments()[1];
        var count = ReadCount(r);
        // The comparer is not part of the snapshot: a restored table compares its keys ordinally.
        var map = (IDictionary)Activator.CreateInstance(declared, StringComparer.Ordinal)!;
        // The key is read before its value because C# evaluates the index before the right-hand
        // side. A repeated key overwrites the earlier entry instead of throwing.
        for (var i = 0; i < count; i++)
            map[r.ReadString()] = ReadValue(r, valueType);
        return map;
    }

    /// <summary>
    /// Accepts 0 to 65536 inclusive, and runs before anything is allocated, so a damaged count
    /// cannot ask for a huge array or list. Nested collections are checked at each level.
    /// </summary>
    private static int ReadCount(BinaryReader r)
    {
        var count = r.ReadInt32();
        return count is >= 0 and <= 1 << 16 ? count : throw new InvalidDataException($"{count} items");
    }

    /// <summary>
    /// A type of its own so that ReadFields can tell a template's path from an ordinary string
    /// value.
    /// </summary>
    private sealed record TemplatePath(string Path);
}

/*
 * Builds an IScoreRepository at run time through DispatchProxy, whose calls arrive at Invoke, to
 * be counted by method name and answered by the matching delegate.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Tests.Support;

/// <summary>A store that answers the calls a test names, counting each; any other call fails.</summary>
public class AnsweringStore : DispatchProxy
{
    private readonly ConcurrentDictionary<string, int> calls = new();
    private Dictionary<string, Func<object?[], object?>> answers = [];

    public static (IScoreRepository Store, AnsweringStore Answering) Create(Dictionary<string, Func<object?[], object?>> answers)
    {
        var store = Create<IScoreRepository, AnsweringStore>();
        // The proxy derives from this class and implements the interface; answers are set
        // afterwards because DispatchProxy creates it without constructor arguments.
        var answering = (AnsweringStore)(object)store;
        answering.answers = answers;
        return (store, answering);
    }

    public int Calls(string method) => calls.GetValueOrDefault(method);

    protected override object? Invoke(MethodInfo? method, object?[]? args)
    {
        // Counted before the lookup, so an unexpected call counts too.
        calls.AddOrUpdate(method!.Name, 1, (_, n) => n + 1);
        return answers.TryGetValue(method.Name, out var answer) ? answer(args!) : throw new InvalidOperationException($"{method.Name} was not expected");
    }
}

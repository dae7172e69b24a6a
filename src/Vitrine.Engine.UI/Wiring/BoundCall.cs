/*
 * Holds the outcome of a successful bind so that WiredCall can run it again and again without
 * another lookup.
 */
using System.Reflection;

namespace Vitrine.Engine.UI;

/// <summary>A wired call resolved to a method on a live target, with its fixed argument converted once.</summary>
internal sealed class BoundCall
{
    private readonly object _target;
    private readonly MethodInfo _method;
    private readonly object?[]? _args;
    private readonly Type? _valueParameter;

    public BoundCall(object target, MethodInfo method, object?[]? fixedArgs, Type? valueParameter)
    {
        _target = target;
        _method = method;
        _args = fixedArgs;
        _valueParameter = valueParameter;
    }

    /// <summary>
    /// WiredCall checks this before each run and binds again when it is true.
    /// </summary>
    public bool TargetGone => _target is EngineObject e && e.IsDestroyed;

    public void Invoke<T>(T value)
    {
        try
        {
            if (_valueParameter == null)
            {
                _method.Invoke(_target, _args);
                return;
            }
            // The one-slot array is reused, so each call overwrites the previous value.
            // CallBinder.Convert runs only when the value does not already fit the parameter.
            _args![0] = value is not null && _valueParameter.IsInstanceOfType(value) ? value : CallBinder.Convert(value, _valueParameter);
            _method.Invoke(_target, _args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Rethrows the method's own exception with its stack trace kept, instead of the
            // reflection wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

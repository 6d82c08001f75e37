using Pounce.Engine;

namespace CommonUtils;

/// <summary>The outcome of an operation that can fail for reasons outside the program: a value, or the cause.</summary>
public class Result<T>
{
    public bool IsSuccess { get; set; }
    public T? Data { get; set; }
    public Exception? Exception { get; set; }

    public static Result<T> Success(T data) => new() { IsSuccess = true, Data = data };

    public static Result<T> Failure(Exception ex) => new() { IsSuccess = false, Exception = ex };
}

/// <summary>The outcome of an operation without a value.</summary>
public class Result : Result<object>
{
    public static Result Success() => new() { IsSuccess = true };

    public static new Result Failure(Exception ex) => new() { IsSuccess = false, Exception = ex };

    public static Result Failure(string error) => Failure(new Exception(error));
}

/// <summary>A value made on first read by its creator (the parameterless constructor unless given).</summary>
public sealed class NullInit<T> where T : class
{
    private T? _value;
    private readonly Func<T?> _creator;
    private bool _hasBeenInited;

    public NullInit() : this(static () => Activator.CreateInstance<T>())
    {
    }

    public NullInit(Func<T?> creator) => _creator = creator ?? throw new ArgumentNullException(nameof(creator));

    public T? Value
    {
        get
        {
            if (_value is not null) return _value;
            if (_hasBeenInited) Log.Warning("Value has been inited earlier but then became null");
            _hasBeenInited = true;
            _value = _creator();
            return _value;
        }
    }
}

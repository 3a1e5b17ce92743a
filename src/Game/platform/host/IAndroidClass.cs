/// <summary>A host class the bridge can call by name: its static methods, which return nothing.</summary>
public interface IAndroidClass
{
    void CallStatic(string method, object?[] args);
}

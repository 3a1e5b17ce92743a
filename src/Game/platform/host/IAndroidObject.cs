/// <summary>A host object (the current activity) whose instance methods return integers.</summary>
public interface IAndroidObject
{
    int CallInt(string method);
}

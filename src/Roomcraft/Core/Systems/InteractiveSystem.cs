using System.Collections;
using System.Numerics;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Core.Rooms;
using Roomcraft.Engine.UI;
using Roomcraft.Engine;
using Roomcraft.Objects.Liquids;
using Roomcraft.Objects.Toys;
using Roomcraft.Objects;
using Roomcraft.Plugin.Analytics;
using Roomcraft.Plugin;

namespace Roomcraft.Core.Systems;

/// <summary>
/// The per-room hub, on the room's root object: the registries of the room's entities, draggable objects and touch
/// colliders, the frame loop (every object's step, the drone controller, the camera scroller and the camera), the
/// room's pointers (those the UI did not take), the mode switch, the back key and the time-in-room report.
/// </summary>
public class InteractiveSystem : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The depth at which a held object is drawn.</summary>
    public const float DRAG_Z_ORDER = -45f;

    /// <summary>The room takes the pointers behind the UI's event system (priority 0).</summary>
    public const int PointerSinkPriority = 100;

    /// <summary>The log line of a failure that the room caught and stepped over.</summary>
    public const string HandledException = "!!!!!!!!!!!!!!!!!!!! Handled Exception !!!!!!!!!!!!!!!!!!!!!!!!!!";

    /// <summary>The room's save identity (the record's "sceneId", trimmed); null when there is none.</summary>
    [NonSerializedField] public string? sceneId;

    /// <summary>"PR" for a ready-made room, "CR" for a user-built one.</summary>
    [NonSerializedField] public string townMode = "CR";

    protected readonly SortedList<int, IEntity> initializedEntities = new();
    protected readonly SortedList<int, IObject> iObjects = new();
    protected readonly SortedList<int, IEntity> iEntities = new();
    protected readonly SortedList<int, IObject> touchColliders = new();

    /// <summary>Visible width and height of the camera in world units, taken once on creation.</summary>
    [NonSerializedField] public Vector2 cameraSize;

    /// <summary>The camera's local position as last set by the frame loop.</summary>
    [NonSerializedField] public Vector3 cameraPosition;

    /// <summary>The room floor (else the first one below the room).</summary>
    public IEMainGround? mainGround;

    /// <summary>The camera scroller (else made by Init).</summary>
    public IOScrollingObject? scrollingListner;

    /// <summary>The camera heights (local y) of the room's floors, ascending.</summary>
    public float[] multilevelCameraTracks = [];

    /// <summary>The create-mode handler.</summary>
    public CreatorSystemHandler creator = new();

    /// <summary>The play-mode handler.</summary>
    public GameSystemHandler gameplay = new();

    /// <summary>The scale at which characters placed into this room are shown.</summary>
    public float CharScale = 1f;

    [NonSerializedField] public MergerScriptable? mergerScriptable;
    [NonSerializedField] public HoverDataScriptable? hoverDataScriptable;
    [NonSerializedField] public IDroneControl? droneController;

    protected IObject? selectedIObject;

    private readonly List<IObject> frameObjects = new();
    private RoomPointerSink? pointerSink;
    private Routine? switchRoutine;

    private sealed class Shared
    {
        public DateTime GameStartTime;
    }

    /// <summary>When the current room finished loading (shared by every room).</summary>
    public static DateTime gameStartTime
    {
        get => PerEngine.State<Shared>().GameStartTime;
        set => PerEngine.State<Shared>().GameStartTime = value;
    }

    public IInputSystem? iInputSystem { get; set; }

    /// <summary>The room camera: the first camera below the system, inactive ones included.</summary>
    public Camera? Camera { get; private set; }

    public Camera? Camera_ => Camera;

    public Vector2 CameraPosition => new(cameraPosition.X, cameraPosition.Y);

    public IOScrollingObject? ScrollingListner => scrollingListner != null ? scrollingListner : null;

    public TrashSystem? Trash { get; private set; }

    public SoundManager? Audio { get; private set; }

    public IComboSystem? ComboSystem { get; private set; }

    public MergerSystem? mergerSystem { get; private set; }

    public bool IsInitialized { get; protected set; }

    /// <summary>The active mode handler, or none.</summary>
    public ISystemHandler? ISystemHandler { get; protected set; }

    public SystemHandlerMode SystemHandlerMode { get; protected set; } = SystemHandlerMode.Creator;

    /// <summary>The scene configuration record the room was opened with.</summary>
    public JSONNode? _configData { get; set; }

    /// <summary>Raised when the room has been entered.</summary>
    public event Action? onSceneLoaded;

    /// <summary>The object taken by the latest pointer-down; none between touches.</summary>
    public IObject? SelectedIObject => selectedIObject != null ? selectedIObject : null;

    /// <summary>The day-and-night entity under the camera (an <see cref="IRoomDayNight"/>), or none.</summary>
    public IEntity? DayNightEntity { get; set; }

    private sealed class Limits
    {
        public Func<float>? ReservedTop;
    }

    /// <summary>
    /// How much of the top of the screen something outside the room keeps for itself (an advert banner), in world
    /// units; held objects stay below it. Set by whatever takes the space, read by every room.
    /// </summary>
    public static Func<float>? ReservedTopProvider
    {
        get => PerEngine.Existing<Limits>()?.ReservedTop;
        set => PerEngine.State<Limits>().ReservedTop = value;
    }

    /// <summary>The height a held object's top may reach: the room's top less what the screen keeps; none without a camera scroller.</summary>
    public float? HeldObjectTop
    {
        get
        {
            var scroller = ScrollingListner;
            if (scroller == null || scroller.MainCollider == null) return null;
            return scroller.Top - (ReservedTopProvider?.Invoke() ?? 0f);
        }
    }

    public bool IsPlayMode => ISystemHandler != null && ReferenceEquals(ISystemHandler, gameplay);

    public bool IsCreateMode => ISystemHandler != null && ReferenceEquals(ISystemHandler, creator);

    /// <summary>The touch-collider map that the input router searches (shared, not copied).</summary>
    internal SortedList<int, IObject> TouchColliderMap => touchColliders;

    /// <summary>The registered objects, in ascending key order.</summary>
    public IList<IObject> RegisteredObjects => iObjects.Values;

    /// <summary>The registered entities, in ascending key order.</summary>
    public IList<IEntity> RegisteredEntities => iEntities.Values;

    // ---- creation ---------------------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        IsInitialized = false;
        Camera = SceneObject.GetComponentInChildren<Camera>(includeInactive: true);
        if (Camera != null)
        {
            float size = Camera.OrthographicSize;
            cameraSize = new Vector2(size * Screen.Width / Screen.Height * 2f, size * 2f);
            cameraPosition = Camera.Transform.LocalPosition;
        }
        if (multilevelCameraTracks == null || multilevelCameraTracks.Length == 0) multilevelCameraTracks = [cameraPosition.Y];
        Array.Sort(multilevelCameraTracks);

        var manager = GameManager.instance;
        Audio = manager != null && manager.soundManager != null ? manager.soundManager : null;
        Audio?.Init();

        Transform.FetchComponentInChild<IComboSystem>("ComboSystem", out var combo);
        ComboSystem = combo;
        combo.Init(this);

        mergerScriptable = AssetLoader.instance != null ? AssetLoader.instance.mergerDataAsset : null;
        Transform.FetchComponentInChild<MergerSystem>("mergerSystem", out var merger);
        mergerSystem = merger;

        hoverDataScriptable = manager != null ? manager.GameSceneData?.hoverDataScriptable : null;
        if (mainGround == null) mainGround = SceneObject.GetComponentInChildren<IEMainGround>(includeInactive: true);
        DayNightEntity = Camera != null ? Camera.SceneObject.GetComponentInChildren<IRoomDayNight>(includeInactive: true) as IEntity : null;

        merger.Init(this);
        Init();
    }

    protected virtual void Init()
    {
        if (scrollingListner == null)
        {
            var holder = new SceneObject("ScrollingObject");
            holder.Transform.SetParent(Transform, keepWorld: false);
            holder.Transform.LocalPosition = new Vector3(0f, 0f, 100f);
            // The scroller's main box takes the room's area in its Init; it must exist before the scroller is made.
            holder.AddComponent<BoxCollider2D>();
            var scroller = holder.AddComponent<IOScrollingObject>();
            scrollingListner = scroller;
            scroller.SetISystem(this);
            scroller.Init();
        }

        var trashObject = new SceneObject("Trash");
        trashObject.Transform.SetParent(Transform, keepWorld: false);
        // The trash is invisible: its box only gives it a key and never takes part in queries.
        trashObject.AddComponent<BoxCollider2D>().Enabled = false;
        var trash = trashObject.AddComponent<TrashSystem>();
        Trash = trash;
        trash.SetISystem(this);
        trash.Init();

        StartRoutine(StartIObjects());
        iInputSystem = new IInputSystem(this);
        IsInitialized = true;

        var rating = PluginManager.Instance?.LovingTheGame;
        if (rating != null) rating.interactiveSystem = this;
    }

    protected override void OnEnable()
    {
        pointerSink ??= new RoomPointerSink(this);
        GameEngine.Current.Input.AddSink(pointerSink, PointerSinkPriority);
    }

    protected override void OnDisable()
    {
        if (pointerSink != null) GameEngine.CurrentOrNull?.Input.RemoveSink(pointerSink);
    }

    // ---- registries -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Adds the entity under its main collider's id, running its Init the first time this system sees the id and the
    /// active mode's preparation; a failure there is logged and registration goes on.
    /// </summary>
    public void RegisterIEntity(IEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        int key = entity.GetInstanceID();
        if (key == IEntity.EMPTY)
        {
            Log.Warning($"{entity.Name} has no main box collider and cannot join the room.");
            return;
        }
        if (iEntities.ContainsKey(key)) return;
        try
        {
            if (!initializedEntities.ContainsKey(key))
            {
                entity.Init();
                initializedEntities.Add(key, entity);
                entity.initializedKey = key;
            }
            ISystemHandler?.InitIEntity(entity);
        }
        catch (Exception ex)
        {
            Log.Error(HandledException + entity.Name);
            Log.Exception(ex);
        }
        iEntities.Add(key, entity);
        entity.registryKey = key;
        entity.OnRegistered();
    }

    /// <summary>
    /// Takes the entity out of the registries under the keys it was registered with: a destroyed entity whose
    /// colliders died first still leaves them the frame it dies.
    /// </summary>
    public void UnRegisterIEntity(IEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        int key = entity.registryKey != IEntity.EMPTY ? entity.registryKey : entity.GetInstanceID();
        if (!iEntities.TryGetValue(key, out var registered) || !ReferenceEquals(registered, entity)) return;
        iEntities.Remove(key);
        entity.registryKey = IEntity.EMPTY;
        entity.OnUnRegistered();
    }

    /// <summary>A destroyed entity is forgotten for good: its collider's id never comes back.</summary>
    internal void ForgetIEntity(IEntity entity)
    {
        UnRegisterIEntity(entity);
        int key = entity.initializedKey;
        if (key != IEntity.EMPTY && initializedEntities.TryGetValue(key, out var known) && ReferenceEquals(known, entity))
            initializedEntities.Remove(key);
        entity.initializedKey = IEntity.EMPTY;
    }

    public void RegisterIObject(IObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        int key = obj.GetTouchableInstanceID();
        if (key == IEntity.EMPTY || iObjects.ContainsKey(key)) return;
        iObjects.Add(key, obj);
        obj.objectKey = key;
    }

    public void UnRegisterIObject(IObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        int key = obj.objectKey != IEntity.EMPTY ? obj.objectKey : obj.GetTouchableInstanceID();
        if (iObjects.TryGetValue(key, out var registered) && ReferenceEquals(registered, obj)) iObjects.Remove(key);
        obj.objectKey = IEntity.EMPTY;
    }

    /// <summary>Maps a touch collider to the object that answers for it; an id keeps its first owner.</summary>
    public virtual void RegisterTouchCollider(Collider2D collider, IObject obj)
    {
        ArgumentNullException.ThrowIfNull(collider);
        touchColliders.TryAdd(collider.InstanceId, obj);
    }

    public void UnRegisterTouchCollider(Collider2D collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        UnRegisterTouchCollider(collider.InstanceId);
    }

    /// <summary>Removes the touch collider registered under <paramref name="instanceId"/> (the collider may be gone already).</summary>
    public void UnRegisterTouchCollider(int instanceId) => touchColliders.Remove(instanceId);

    /// <summary>The registered entity whose main collider has the id, or none.</summary>
    public IEntity? GetIEntityByInstanceId(int id) =>
        iEntities.TryGetValue(id, out var entity) && entity != null ? entity : null;

    // ---- the frame ----------------------------------------------------------------------------------------------------

    protected override void Update()
    {
        // A snapshot: objects may register or leave during their own step.
        frameObjects.Clear();
        frameObjects.AddRange(iObjects.Values);
        for (int i = 0; i < frameObjects.Count; i++)
        {
            var obj = frameObjects[i];
            if (obj == null) continue;
            try
            {
                obj.IUpdate();
            }
            catch (Exception ex)
            {
                // One failing object must not stop the rest of the room for the frame.
                Log.Error(HandledException + obj.Name);
                Log.Exception(ex);
            }
        }
        frameObjects.Clear();

        droneController?.UpdateDroneControllerPosition();
        var scroller = ScrollingListner;
        scroller?.IUpdate();

        if (ISystemHandler != null) cameraPosition = ISystemHandler.UpdateCamera(cameraPosition);
        else if (scroller != null) cameraPosition = new Vector3(scroller.camPosition.X, scroller.camPosition.Y, -50f);

        if (Camera != null && (Camera.Transform.LocalPosition - cameraPosition).LengthSquared() >= VectorExtensions.EqualitySquaredTolerance)
            Camera.Transform.LocalPosition = cameraPosition;
    }

    // ---- pointers -------------------------------------------------------------------------------------------------------

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (iInputSystem == null) return;
        var taken = iInputSystem.OnPointerDown(eventData);
        if (taken != null) selectedIObject = taken;
    }

    public virtual void OnDrag(PointerEventData eventData) => iInputSystem?.OnDrag(eventData);

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        iInputSystem?.OnPointerUp(eventData);
        selectedIObject = null;
    }

    /// <summary>A pointer taken away (focus lost, the app paused): released like an up, never a tap.</summary>
    protected virtual void OnPointerCancel(PointerEventData eventData)
    {
        iInputSystem?.OnPointerUp(eventData, forced: true);
        selectedIObject = null;
    }

    /// <summary>Palettes report an object pulled out of them and now held.</summary>
    public void UpdateSelectedObjectOnDragFromPalette(IObject obj) => selectedIObject = obj;

    // The room is no UI element: it takes the pointers the UI's event system did not take.
    private sealed class RoomPointerSink(InteractiveSystem room) : IPointerSink
    {
        public bool OnPointerEvent(in Engine.PointerEvent e)
        {
            if (!EngineObject.Alive(room) || !room.IsActiveAndEnabled) return false;
            var data = new PointerEventData(GameEngine.Current.TryGetService<EventSystem>())
            {
                PointerId = e.PointerId,
                Position = e.Position,
                Delta = e.Delta,
            };
            switch (e.Phase)
            {
                case PointerPhase.Down:
                    if (room.iInputSystem == null) return false;
                    data.PressPosition = e.Position;
                    room.OnPointerDown(data);
                    return true;
                case PointerPhase.Move:
                    room.OnDrag(data);
                    return true;
                case PointerPhase.Up:
                    room.OnPointerUp(data);
                    return true;
                default:
                    room.OnPointerCancel(data);
                    return true;
            }
        }
    }

    /// <summary>
    /// The app goes to the background: held objects are dropped, then the room is written at once with both
    /// handlers' shares. The palettes and the mode stay as they are, so the room goes on when the app comes back.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        // While input is detached (a scripted pan) nothing can be held, but the room is saved all the same.
        iInputSystem?.ReleaseAllPointers();
        if (IsRoomBuilding)
        {
            // The document on disk is whole; a half-rebuilt room written over it would lose what is not back yet.
            Log.Info("The app paused while the room is being rebuilt; its document is left as it is.");
            return;
        }
        SaveAll(Document.ExportWithModes());
    }

    // ---- back key -------------------------------------------------------------------------------------------------------

    /// <summary>Offers the back key to the room's objects in key order until one uses it.</summary>
    public virtual bool OnBackButton()
    {
        // A snapshot, so that an object opening or closing something may change the registry.
        var objects = iObjects.Values.ToArray();
        foreach (var obj in objects)
            if (obj != null && obj.OnBackButton()) return true;
        return false;
    }

    // ---- modes --------------------------------------------------------------------------------------------------------------

    /// <summary>Switches between play and create mode; the new mode is reported at once, the handler changes when the switch ends.</summary>
    public void ToggleSystemHandler()
    {
        if (switchRoutine != null) StopRoutine(switchRoutine);
        switchRoutine = StartRoutine(SwitchHandlers());
    }

    private IEnumerator SwitchHandlers()
    {
        if (ISystemHandler == null) yield break;
        if (ReferenceEquals(ISystemHandler, gameplay))
        {
            SystemHandlerMode = SystemHandlerMode.Creator;
            yield return gameplay.SwitchTo(creator);
            ISystemHandler = creator;
        }
        else if (ReferenceEquals(ISystemHandler, creator))
        {
            iInputSystem?.ReleaseStaticPointers();
            SystemHandlerMode = SystemHandlerMode.Gameplay;
            yield return creator.SwitchTo(gameplay);
            ISystemHandler = gameplay;
        }
        switchRoutine = null;
    }

    // ---- time in the room ----------------------------------------------------------------------------------------------

    /// <summary>Reports the minutes spent in the room (called when a game scene is left).</summary>
    public void SendAnalyticsEvents()
    {
        double minutes = (Clock.Now - gameStartTime).TotalMinutes;
        if (townMode == "PR") GameManager.preMadeTime += minutes;
        else if (townMode == "CR") GameManager.buildTime += minutes;
        string label = SessionBucket(minutes);
        string recordId = _configData != null && _configData.HasKey("sceneId") ? _configData["sceneId"].Value : "";
        new AnalyticsManager.Builder(EventName.TimePlayed).Add(ParameterName.SessionTime, label + recordId).Send();
    }

    /// <summary>The label of a stay of <paramref name="minutes"/>.</summary>
    public static string SessionBucket(double minutes) => minutes switch
    {
        < 1 => "0 - 1 mins : ",
        < 3 => "1 - 3 mins : ",
        < 7 => "3 - 7 mins : ",
        < 15 => "7 - 15 mins : ",
        < 20 => "15 - 20 mins : ",
        < 30 => "20 - 30 mins : ",
        _ => "more than 30 mins : ",
    };

    /// <summary>Pans the camera from 20 units to the right back to where it is.</summary>
    public void StartPanning()
    {
        var scroller = ScrollingListner;
        if (scroller == null) return;
        float x = cameraPosition.X;
        scroller.StartPanning(x + 20f, x);
    }

    // ---- entering and leaving ----------------------------------------------------------------------------------------------

    /// <summary>The text of a room that has no document yet.</summary>
    public const string EmptyDocument = RoomDocument.EmptyDocument;

    /// <summary>True from the start of entering until the rebuilt room has handed over to its mode.</summary>
    public bool IsRoomBuilding { get; private set; }

    /// <summary>
    /// Entering the room: keeps the record, takes its id and town mode, picks the mode, binds every entity of the
    /// room, lets the scene's objects settle, rebuilds the saved objects, then enters the mode and marks the start
    /// time.
    /// </summary>
    public virtual IEnumerator OnSceneLoaded(JSONNode? configData)
    {
        Log.Info("Scene Loaded ");
        IsRoomBuilding = true;
        try
        {
            _configData = configData;
            sceneId = ReadSceneId(configData);
            townMode = MB_JSONHelper.GetSlotID(configData) == TownType.PremadeTown ? "PR" : "CR";

            gameplay.iSystem = this;
            creator.iSystem = this;
            if (configData != null && JSONNode.IsPresent(configData[MB_JSONHelper.CREATE_MODE])) ISystemHandler = creator;
            else if (configData != null && JSONNode.IsPresent(configData[MB_JSONHelper.PLAY_MODE])) ISystemHandler = gameplay;
            else ISystemHandler = null;

            yield return FetchAll();
            yield return StartIObjects();
            if (sceneId != null) yield return LoadAll(configData);
            if (sceneId != null && ISystemHandler != null) WarnOfUnsavedCarriers();
            if (ISystemHandler != null) yield return ISystemHandler.OnEnter(null);

            onSceneLoaded?.Invoke();
            var music = SceneObject.GetComponent<AudioSource>();
            if (music != null) Audio?.SetSceneAudioPlayer(music);
            gameStartTime = Clock.Now;
        }
        finally
        {
            IsRoomBuilding = false;
        }
    }

    /// <summary>
    /// Leaving the room: the camera position is remembered for the rest of the run; with a mode, the room and both
    /// handlers' shares are written; a scene selection left without a mode writes only its camera position.
    /// </summary>
    public virtual IEnumerator OnSceneUnload()
    {
        Log.Info("Scene OnSceneUnload");
        ScrollingListner?.SaveCameraPosition(_configData);
        if (ISystemHandler != null)
        {
            var document = ExportJSON();
            yield return gameplay.OnSceneUnload(document);
            yield return creator.OnSceneUnload(document);
            SaveAll(document);
            Log.Info("JSON Save");
        }
        else if (MB_JSONHelper.GetNextSceneType(_configData) == GameManager.SceneType.SCENE_SELECTION)
        {
            Document.SaveSelectionCamera();
        }
    }

    /// <summary>
    /// The record's "sceneId", trimmed. The id names a file of the store: a slot ("custom_rooms/" or
    /// "premade_rooms/") followed by a plain name. Any other separator, "..", or an empty name is refused.
    /// </summary>
    public static string? ReadSceneId(JSONNode? configData)
    {
        string? id = MB_JSONHelper.GetSceneIDName(configData)?.Trim();
        if (id == null) return null;
        string name = id;
        if (name.StartsWith(TownType.CustomTown, StringComparison.Ordinal)) name = name[TownType.CustomTown.Length..];
        else if (name.StartsWith(TownType.PremadeTown, StringComparison.Ordinal)) name = name[TownType.PremadeTown.Length..];
        if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal))
        {
            Log.Error($"Scene id '{id}' is not a room name; the room runs without a document.");
            return null;
        }
        return id;
    }

    /// <summary>Binds every entity on an active object below the system.</summary>
    public virtual IEnumerator FetchAll()
    {
        foreach (var entity in SceneObject.GetComponentsInChildren<IEntity>())
        {
            if (entity == null || !entity.SceneObject.ActiveInHierarchy) continue;
            entity.SetISystem(this);
        }
        yield break;
    }

    /// <summary>Releases every registered object once, back to front, so that the scene's objects settle on what is under them.</summary>
    public virtual IEnumerator StartIObjects()
    {
        var objects = iObjects.Values.Where(static o => o != null).ToList();
        objects.Sort(static (a, b) => a.CompareTo(b));
        foreach (var obj in objects)
            if (obj != null) obj.OnReleased();
        yield break;
    }

    // ---- the room document ------------------------------------------------------------------------------------------------

    private RoomDocument? document;

    /// <summary>The room's document: its reading, rebuilding, export and writing.</summary>
    public RoomDocument Document => document ??= new RoomDocument(this);

    /// <summary>The rebuild of the room from its document (see <see cref="RoomDocument.Load"/>).</summary>
    public virtual IEnumerator LoadAll(JSONNode? configData) => Document.Load(configData);

    /// <summary>The room document's name in the file store.</summary>
    public string DocumentFile => Document.File;

    /// <summary>Makes one object from an item record (see <see cref="RoomDocument.GenerateIObject"/>).</summary>
    public IObject? GenerateIObject(JSONNode? record) => Document.GenerateIObject(record);

    /// <summary>Makes and reads a thing a carrier saved, keeping what cannot be made (see <see cref="RoomDocument.RestoreCarried"/>).</summary>
    public IObject? RestoreCarried(IEntity keeper, JSONNode? record, Action<IObject>? placed = null, Vector3 moved = default) =>
        Document.RestoreCarried(keeper, record, placed, moved);

    /// <summary>The room's share of its document (see <see cref="RoomDocument.Export"/>).</summary>
    public JSONNode ExportJSON() => Document.Export();

    /// <summary>Appends the records of the objects directly under <paramref name="parent"/> (see <see cref="RoomDocument.SerializeChildren"/>).</summary>
    public static void SerializeChildren(Transform parent, JSONArray items) => RoomDocument.SerializeChildren(parent, items);

    /// <summary>Names every carrier whose objects would not be kept (see <see cref="RoomDocument.WarnOfUnsavedCarriers"/>).</summary>
    public void WarnOfUnsavedCarriers() => Document.WarnOfUnsavedCarriers();

    /// <summary>Writes the document as the room's file (see <see cref="RoomDocument.Save"/>).</summary>
    public void SaveAll(JSONNode document) => Document.Save(document);

    /// <summary>The floor track nearest to <paramref name="y"/>: the first of equally near ones, the first when none is within 100.</summary>
    public float NearestTrack(float y)
    {
        var tracks = multilevelCameraTracks;
        if (tracks == null || tracks.Length == 0) return y;
        float best = 100f;
        float result = tracks[0];
        foreach (float track in tracks)
        {
            float distance = MathF.Abs(track - y);
            if (distance < best)
            {
                best = distance;
                result = track;
            }
        }
        return result;
    }
}

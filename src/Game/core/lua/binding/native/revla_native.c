/*
 * The things of the Lua binding that must happen in native code: raising a Lua error (a raise unwinds
 * with longjmp, which must never cross a managed frame), and the member lookup and member writes of host
 * objects whose class has readers or writers (a native lookup costs far less than a Lua function as
 * __index). A reader or writer is kept in its member table as the packed number of its host function, so
 * a read or write enters the host once, with no Lua call in between.
 *
 * Built against the interpreter library that KeraLua ships; only these few functions of its C interface are
 * used, declared here with the interface's own signatures.
 */
#include <stddef.h>

typedef struct lua_State lua_State;
typedef int (*host_entry)(lua_State *L, long long packed, long long self);

#define REGISTRY_INDEX (-1000000 - 1000)
#define UPVALUE(i) (REGISTRY_INDEX - (i))
#define TYPE_NIL 0
#define TYPE_NUMBER 3
#define TYPE_STRING 4

/* A userdata of a host object: its slot, the slot's generation and this tag, as the binding writes them. */
#define USERDATA_TAG 0x52564C41
#define USERDATA_SIZE 12
#define NO_SELF (-1LL)

extern void lua_settop(lua_State *L, int idx);
extern void lua_pushvalue(lua_State *L, int idx);
extern void lua_pushnil(lua_State *L);
extern int lua_type(lua_State *L, int idx);
extern int lua_rawget(lua_State *L, int idx);
extern void lua_rotate(lua_State *L, int idx, int n);
extern void lua_concat(lua_State *L, int n);
extern int lua_gettop(lua_State *L);
extern void lua_copy(lua_State *L, int fromidx, int toidx);
extern void lua_createtable(lua_State *L, int narr, int nrec);
extern int lua_next(lua_State *L, int idx);
extern void lua_rawset(lua_State *L, int idx);
extern void lua_pushcclosure(lua_State *L, void *fn, int n);
extern void *lua_newuserdatauv(lua_State *L, size_t size, int nuvalue);
extern const void *lua_topointer(lua_State *L, int idx);
extern int lua_setiuservalue(lua_State *L, int idx, int n);
extern int lua_getiuservalue(lua_State *L, int idx, int n);
extern void lua_pushlightuserdata(lua_State *L, void *p);
extern void lua_pushboolean(lua_State *L, int b);
extern int lua_error(lua_State *L);
extern long long lua_tointegerx(lua_State *L, int idx, int *isnum);
extern unsigned long long lua_rawlen(lua_State *L, int idx);
extern void *lua_touserdata(lua_State *L, int idx);
extern void luaL_where(lua_State *L, int level);
extern const char *luaL_tolstring(lua_State *L, int idx, size_t *len);
extern const char *lua_pushstring(lua_State *L, const char *s);

static host_entry s_dispatch;

/* The managed entry every host function goes through, given the closure's one upvalue (which function, of
   which translator) and the host object at 1 as self_of reads it: it returns its number of results, or -1
   with the error value on the stack top. */
void revla_set_dispatch(host_entry dispatch) { s_dispatch = dispatch; }

/* The first argument as the slot (low half) and generation (high half) of a host object's userdata, or
   NO_SELF for any other value: the object a member runs on, read here where the reads cost least. The host
   side still checks the slot against its pool. */
static long long self_of(lua_State *L)
{
    if (lua_rawlen(L, 1) != USERDATA_SIZE) return NO_SELF;
    const int *p = (const int *)lua_touserdata(L, 1);
    if (p == NULL || p[2] != USERDATA_TAG) return NO_SELF;
    return (long long)(unsigned int)p[0] | ((long long)(unsigned int)p[1] << 32);
}

/* A host function as Lua calls it: its errors are raised here, after the managed frame has returned, with
   the caller's position in front of a text message (as error(msg, 2) would put it). */
static int dispatch(lua_State *L, long long packed)
{
    int n = s_dispatch(L, packed, self_of(L));
    if (n >= 0) return n;
    if (lua_type(L, -1) == TYPE_STRING)
    {
        luaL_where(L, 1);
        lua_rotate(L, -2, 1);
        lua_concat(L, 2);
    }
    return lua_error(L);
}

int revla_call(lua_State *L) { return dispatch(L, lua_tointegerx(L, UPVALUE(1), NULL)); }

/* __index of a host object: upvalues are the member table (methods, and readers as packed host function
   numbers) and the fallback for other keys (or nil). A method comes straight from the table; a reader runs
   with the object at 1, the fallback with the object and the key. One table read answers both kinds. */
int revla_objindex(lua_State *L)
{
    /* Lua calls a metamethod with just the object and the key; only a script calling it directly passes more. */
    if (lua_gettop(L) != 2) lua_settop(L, 2);
    lua_pushvalue(L, 2);
    int t = lua_rawget(L, UPVALUE(1));
    if (t == TYPE_NUMBER)
    {
        /* The number stays above the object and the key: a reader reads only the object and pushes its
           value on the top, where Lua takes the result from. */
        return dispatch(L, lua_tointegerx(L, -1, NULL)) > 0 ? 1 : 0;
    }
    if (t != TYPE_NIL) return 1;
    lua_settop(L, 2);
    if (lua_type(L, UPVALUE(2)) == TYPE_NUMBER) return dispatch(L, lua_tointegerx(L, UPVALUE(2), NULL)) > 0 ? 1 : 0;
    lua_pushnil(L);
    return 1;
}

/* The writers of a class by the address of their name, and in the same way its readers and methods: a script's
   key that is one of the member table's own (short, interned) name strings is found with no table read and no
   value pushed. Only a string's address can be a name's (numbers, booleans and nil have none, every other
   collectable value is an object of its own, and a light userdata is the host's pointer to its own memory), and
   only the table's string keys are entered; the map keeps those names in a table of its own (its first user
   value), so every address in it stays the address of that very name while the map lives, whatever becomes of
   the member table. Any other key (a long name, which Lua does not intern, or a name of no member) is not found
   here and goes to the table. The indexer holds the map, which keeps it, and its address as a light userdata,
   which reads without a look at the map's header. */
typedef struct
{
    const void *key;
    long long packed;
} writer_slot;

typedef struct
{
    unsigned int mask;
    writer_slot slots[];
} writer_map;

static unsigned int slot_of(const void *key, unsigned int mask)
{
    unsigned long long h = ((unsigned long long)(size_t)key >> 4) * 0x9E3779B97F4A7C15ULL;
    return (unsigned int)(h >> 40) & mask;
}

/* The key at 2 in the map whose address is the light userdata at map_index. */
static const writer_slot *find_writer(lua_State *L, int map_index)
{
    const void *key = lua_topointer(L, 2);
    if (key == NULL) return NULL;
    const writer_map *map = (const writer_map *)lua_touserdata(L, map_index);
    for (unsigned int i = slot_of(key, map->mask);; i = (i + 1) & map->mask)
    {
        const writer_slot *s = &map->slots[i];
        if (s->key == key) return s;
        if (s->key == NULL) return NULL;
    }
}

/* Pushes the map of the member table at table_index, then its address. A name with a packed number (a reader or
   a writer) is entered with that number. With with_values, every other member of a string name (a method) is
   entered too: its value is kept as one of the map's user values, and its slot holds that user value's number,
   negated (a packed number is never negative). */
static void push_member_map(lua_State *L, int table_index, int with_values)
{
    unsigned int count = 0, values = 0;
    lua_pushnil(L);
    while (lua_next(L, table_index))
    {
        if (lua_type(L, -1) != TYPE_NUMBER) values++;
        lua_settop(L, -2);
        count++;
    }
    if (!with_values) values = 0;
    /* At most a quarter full, so a probe mostly ends at its first slot. */
    unsigned int size = 8;
    while (size < count * 4) size *= 2;
    writer_map *map = (writer_map *)lua_newuserdatauv(L, sizeof(writer_map) + size * sizeof(writer_slot), 1 + (int)values);
    int map_index = lua_gettop(L);
    map->mask = size - 1;
    for (unsigned int i = 0; i < size; i++) map->slots[i].key = NULL;
    lua_createtable(L, 0, (int)count);
    int names = lua_gettop(L);
    int next_value = 2;
    lua_pushnil(L);
    while (lua_next(L, table_index))
    {
        int number = lua_type(L, -1) == TYPE_NUMBER;
        if (lua_type(L, -2) == TYPE_STRING && (number || with_values))
        {
            long long packed;
            if (number)
            {
                packed = lua_tointegerx(L, -1, NULL);
            }
            else
            {
                lua_pushvalue(L, -1);
                lua_setiuservalue(L, map_index, next_value);
                packed = -(long long)next_value++;
            }
            const void *key = lua_topointer(L, -2);
            unsigned int i = slot_of(key, map->mask);
            while (map->slots[i].key != NULL) i = (i + 1) & map->mask;
            map->slots[i].packed = packed;
            map->slots[i].key = key;
            lua_pushvalue(L, -2);
            lua_pushboolean(L, 1);
            lua_rawset(L, names);
        }
        lua_settop(L, -2);
    }
    lua_setiuservalue(L, map_index, 1);
    lua_pushlightuserdata(L, map);
}

/* __index of a host object of a class without an indexer: upvalues are the member table, its map (with the
   methods) and the map's address. A member named by one of the map's own name strings is found by the name's
   address: a reader runs with the object at 1, a method comes from the map's user value. Any other key (a long
   name, which Lua does not intern) is looked up in the table in its place; a key that names no member reads as
   nil. */
int revla_objindex_members(lua_State *L)
{
    const writer_slot *m = find_writer(L, UPVALUE(3));
    if (m != NULL)
    {
        if (m->packed >= 0) return dispatch(L, m->packed) > 0 ? 1 : 0;
        lua_getiuservalue(L, UPVALUE(2), (int)-m->packed);
        return 1;
    }
    if (lua_gettop(L) != 2) lua_settop(L, 2);
    int t = lua_rawget(L, UPVALUE(1));
    if (t != TYPE_NUMBER) return 1;
    return dispatch(L, lua_tointegerx(L, -1, NULL)) > 0 ? 1 : 0;
}

/* __newindex of a host object: upvalues are the writer table, the fallback for other keys (or nil), the
   class's script name, the writers' map and its address. A writer and the fallback run with the object, the key
   and the value; any other key fails as a plain Lua error at the caller's position. */
int revla_objnewindex(lua_State *L)
{
    /* A writer found by its name's address reads the object at 1 and the value at 3, whatever lies above them
       (Lua calls a metamethod with just those three; a script calling it directly with fewer finds no value there). */
    const writer_slot *w = find_writer(L, UPVALUE(5));
    if (w != NULL)
    {
        dispatch(L, w->packed);
        return 0;
    }
    if (lua_gettop(L) != 3) lua_settop(L, 3);
    lua_pushvalue(L, 2);
    if (lua_rawget(L, UPVALUE(1)) == TYPE_NUMBER)
    {
        /* The writer reads the object at 1 and the value at 3; the number above them is left there. */
        dispatch(L, lua_tointegerx(L, -1, NULL));
        return 0;
    }
    lua_settop(L, 3);
    if (lua_type(L, UPVALUE(2)) == TYPE_NUMBER)
    {
        dispatch(L, lua_tointegerx(L, UPVALUE(2), NULL));
        return 0;
    }
    luaL_where(L, 1);
    lua_pushstring(L, "cannot set ");
    luaL_tolstring(L, 2, NULL);
    lua_pushstring(L, ": no such member in ");
    lua_pushvalue(L, UPVALUE(3));
    lua_concat(L, 5);
    return lua_error(L);
}

/* The indexers of a host object's class, made over the three values on the stack top: methods, readers and
   fallback for __index (the first two merged into one member table), writers, fallback and class name for
   __newindex. */
void gen_obj_indexer(lua_State *L)
{
    int top = lua_gettop(L);
    int sources[2] = { top - 1, top - 2 };
    /* Readers first, then methods over them: where a name is both, the method is seen, as in the Lua form. */
    lua_createtable(L, 0, 0);
    for (int i = 0; i < 2; i++)
    {
        lua_pushnil(L);
        while (lua_next(L, sources[i]))
        {
            lua_pushvalue(L, -2);
            lua_rotate(L, -2, 1);
            lua_rawset(L, top + 1);
        }
    }
    lua_copy(L, top + 1, top - 2);
    lua_copy(L, top, top - 1);
    lua_settop(L, top - 1);
    if (lua_type(L, -1) == TYPE_NIL)
    {
        lua_settop(L, top - 2);
        push_member_map(L, top - 2, 1);
        lua_pushcclosure(L, (void *)revla_objindex_members, 3);
        return;
    }
    lua_pushcclosure(L, (void *)revla_objindex, 2);
}

void gen_obj_newindexer(lua_State *L)
{
    push_member_map(L, lua_gettop(L) - 2, 0);
    lua_pushcclosure(L, (void *)revla_objnewindex, 5);
}

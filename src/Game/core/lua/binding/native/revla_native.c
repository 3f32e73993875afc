/*
 * The two things of the Lua binding that must happen in native code: raising a Lua error (a raise unwinds
 * with longjmp, which must never cross a managed frame), and the member lookup of host objects whose class
 * has readers (a native lookup costs far less than a Lua function as __index).
 *
 * Built against the interpreter library that KeraLua ships; only these few functions of its C interface are
 * used, declared here with the interface's own signatures.
 */
#include <stddef.h>

typedef struct lua_State lua_State;
typedef int (*host_entry)(lua_State *L, long long packed);

#define REGISTRY_INDEX (-1000000 - 1000)
#define UPVALUE(i) (REGISTRY_INDEX - (i))
#define TYPE_NIL 0
#define TYPE_STRING 4

extern void lua_settop(lua_State *L, int idx);
extern void lua_pushvalue(lua_State *L, int idx);
extern void lua_pushnil(lua_State *L);
extern int lua_type(lua_State *L, int idx);
extern int lua_rawget(lua_State *L, int idx);
extern void lua_rotate(lua_State *L, int idx, int n);
extern void lua_concat(lua_State *L, int n);
extern void lua_callk(lua_State *L, int nargs, int nresults, ptrdiff_t ctx, void *k);
extern int lua_error(lua_State *L);
extern long long lua_tointegerx(lua_State *L, int idx, int *isnum);
extern void luaL_where(lua_State *L, int level);

static host_entry s_dispatch;

/* The managed entry every host function goes through, given the closure's one upvalue (which function, of
   which translator): it returns its number of results, or -1 with the error value on the stack top. */
void revla_set_dispatch(host_entry dispatch) { s_dispatch = dispatch; }

/* A host function as Lua calls it: its errors are raised here, after the managed frame has returned, with
   the caller's position in front of a text message (as error(msg, 2) would put it). */
int revla_call(lua_State *L)
{
    int n = s_dispatch(L, lua_tointegerx(L, UPVALUE(1), NULL));
    if (n >= 0) return n;
    if (lua_type(L, -1) == TYPE_STRING)
    {
        luaL_where(L, 1);
        lua_rotate(L, -2, 1);
        lua_concat(L, 2);
    }
    return lua_error(L);
}

/* __index of a host object: upvalues are the method table, the reader table and the fallback for other
   keys (or nil). Methods come straight from their table; a reader is called with the object. */
int revla_objindex(lua_State *L)
{
    lua_settop(L, 2);
    lua_pushvalue(L, 2);
    if (lua_rawget(L, UPVALUE(1)) != TYPE_NIL) return 1;
    lua_settop(L, 2);
    lua_pushvalue(L, 2);
    if (lua_rawget(L, UPVALUE(2)) != TYPE_NIL)
    {
        lua_pushvalue(L, 1);
        lua_callk(L, 1, 1, 0, NULL);
        return 1;
    }
    lua_settop(L, 2);
    if (lua_type(L, UPVALUE(3)) != TYPE_NIL)
    {
        lua_pushvalue(L, UPVALUE(3));
        lua_pushvalue(L, 1);
        lua_pushvalue(L, 2);
        lua_callk(L, 2, 1, 0, NULL);
        return 1;
    }
    lua_pushnil(L);
    return 1;
}

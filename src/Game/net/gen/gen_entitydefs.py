#!/usr/bin/env python3
"""Generates the entity definitions the client ships: per entity class its client properties and client methods
with their types, their aliases and their 16-bit ids, and the base and cell methods its scripts call, with their
ids and argument types; and the entity-definition digest the client sends at login.

Inputs (in the input folder):
  entitycommon.tsv    the client properties every class has (field, type, initial value)
  client_methods.tsv  the server's calls to the client's entities (class or * for every class, method, types)
  server_methods.tsv  the scripts' calls to the server (class, base or cell, method, "type name" arguments)
  defs_aliases.tsv, defs_records.tsv, defs_lists.tsv  the definition types
  and the class table, content/Lua/KBEngine/generated/EntityClass.lua (entity-type id -> class name).
Outputs (in the output folder):
  EntityDef.lua       read by the entity scripts and by the loopback peers
  KBEngineLua.lua     the digests the client sends and checks; serverEntitydefMD5 is the MD5 of EntityDef.lua

Numbering, as the server engine numbers them:
  Property aliases, per class: 1 position, 2 direction, 3 spaceID (the base properties), then the class's client
  properties from 4 in the byte order of their names. When a class has more properties than one byte can name
  (more than 255, the three base ones counted), it uses no aliases: each property goes by its 16-bit id.
  Method aliases, per class: the class's client methods from 1 in the byte order of their names; more than 255
  and the class's methods go by their 16-bit ids.
  16-bit ids (utypes): the base properties are 1, 2 and 3 in every class. Every other property and every method
  of every class is a definition of its own with an id of its own, as the engine keeps one description per class
  and member: the classes are taken in the order of their entity-type ids, and within a class its client
  properties, then its client methods, then its base methods, then its cell methods, each in the byte order of
  their names; properties are numbered on from 4, methods from 1, in one run each over all classes.
  A server call carries the method's 16-bit id; the component id 0 stands for the entity itself.

Run from this folder: python3 gen_entitydefs.py [--in DIR] [--classes FILE] [--out DIR]
"""
import argparse
import hashlib
import os
import re
from collections import OrderedDict

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", "..", "..", ".."))
GENERATED = os.path.join(ROOT, "content", "Lua", "KBEngine", "generated")

BASE_PROPERTIES = [("position", "vector3"), ("direction", "vector3"), ("spaceID", "uint32")]
ALIAS_LIMIT = 255


def lua_str(s):
    return '"' + s.replace("\\", "\\\\").replace('"', '\\"') + '"'


def by_bytes(name):
    return name.encode("utf-8")


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--in", dest="src", default=HERE)
    ap.add_argument("--classes", default=os.path.join(GENERATED, "EntityClass.lua"))
    ap.add_argument("--out", default=GENERATED)
    opts = ap.parse_args()

    def rows(name):
        with open(os.path.join(opts.src, name), encoding="utf-8") as f:
            for line in f:
                if line.startswith("#") or not line.strip():
                    continue
                yield line.rstrip("\n").split("\t")

    class_ids = {}
    with open(opts.classes, encoding="utf-8") as f:
        for line in f:
            m = re.match(r'\s*\[(\d+)\]\s*=\s*"([^"]+)"', line)
            if m:
                class_ids[m.group(2)] = int(m.group(1))
    classes = sorted(class_ids, key=lambda c: class_ids[c])

    props = [(f, t) for f, t, *_ in rows("entitycommon.tsv")]
    if len({f for f, _ in props}) != len(props) or {f for f, _ in props} & {n for n, _ in BASE_PROPERTIES}:
        raise SystemExit("entitycommon.tsv: a property named twice, or named as a base property")
    aliases = OrderedDict((a, u) for a, u in rows("defs_aliases.tsv"))
    records = OrderedDict()
    for rec, field, typ in rows("defs_records.tsv"):
        records.setdefault(rec, []).append((field, typ))
    lists = OrderedDict((name, e) for name, e in rows("defs_lists.tsv"))

    def check_class(c, where):
        if c not in class_ids:
            raise SystemExit(f"{where}: {c} is not an entity class")

    client = OrderedDict((c, OrderedDict()) for c in classes)
    for row in rows("client_methods.tsv"):
        cls, name = row[0], row[1]
        types = [a for a in (row[2] if len(row) > 2 else "").split(",") if a]
        for c in (classes if cls == "*" else [cls]):
            check_class(c, "client_methods.tsv")
            if name in client[c]:
                raise SystemExit(f"client_methods.tsv: {c}.{name} twice")
            client[c][name] = types

    server = OrderedDict((c, {"base": OrderedDict(), "cell": OrderedDict()}) for c in classes)
    for row in rows("server_methods.tsv"):
        cls, part, name = row[0], row[1], row[2]
        check_class(cls, "server_methods.tsv")
        if part not in ("base", "cell"):
            raise SystemExit(f"server_methods.tsv: {cls}.{name}: the part is base or cell, not {part}")
        args = []
        for a in (row[3] if len(row) > 3 else "").split(","):
            if not a.strip():
                continue
            typ, _, arg = a.strip().rpartition(" ")
            if not typ:
                raise SystemExit(f"server_methods.tsv: {cls}.{name}: argument '{a}' has no name")
            args.append((typ, arg))
        if name in server[cls][part]:
            raise SystemExit(f"server_methods.tsv: {cls}.{name} twice")
        server[cls][part][name] = args

    next_prop, next_method = len(BASE_PROPERTIES) + 1, 1
    lua = ["-- Generated by src/Game/net/gen/gen_entitydefs.py; do not edit by hand.",
           "-- The entity definitions this client was built against, per entity class: the client properties",
           "-- { name, type, alias, 16-bit id } in alias order, the client methods { name, { types }, alias, 16-bit id }",
           "-- in alias order, and the base and cell methods { name, 16-bit id, { { type, argument }, ... } }.",
           "-- Without aliases (usePropertyDescrAlias or useMethodDescrAlias false) a member goes by its 16-bit id.",
           "return {",
           "    classes = {"]
    for c in classes:
        own = sorted(props, key=lambda p: by_bytes(p[0]))
        all_props = BASE_PROPERTIES + own
        use_prop_alias = len(all_props) <= ALIAS_LIMIT
        methods = sorted(client[c], key=by_bytes)
        use_method_alias = len(methods) <= ALIAS_LIMIT
        lua.append(f"        {c} = {{")
        lua.append(f"            usePropertyDescrAlias = {'true' if use_prop_alias else 'false'},")
        lua.append(f"            useMethodDescrAlias = {'true' if use_method_alias else 'false'},")
        lua.append("            properties = {")
        for i, (name, typ) in enumerate(all_props, 1):
            if i <= len(BASE_PROPERTIES):
                utype = i
            else:
                utype, next_prop = next_prop, next_prop + 1
            lua.append(f"                {{ {lua_str(name)}, {lua_str(typ)}, {i if use_prop_alias else 0}, {utype} }},")
        lua.append("            },")
        lua.append("            methods = {")
        for i, name in enumerate(methods, 1):
            utype, next_method = next_method, next_method + 1
            types = ", ".join(lua_str(t) for t in client[c][name])
            lua.append(f"                {{ {lua_str(name)}, {{ {types} }}, {i if use_method_alias else 0}, {utype} }},")
        lua.append("            },")
        for part in ("base", "cell"):
            lua.append(f"            {part} = {{")
            for name in sorted(server[c][part], key=by_bytes):
                utype, next_method = next_method, next_method + 1
                args = ", ".join(f"{{ {lua_str(t)}, {lua_str(a)} }}" for t, a in server[c][part][name])
                lua.append(f"                {{ {lua_str(name)}, {utype}, {{ {args} }} }},")
            lua.append("            },")
        lua.append("        },")
    if next_prop > 0x10000 or next_method > 0x10000:
        raise SystemExit("more definitions than 16-bit ids")
    lua.append("    },")
    lua.append("    aliases = {")
    for a, u in aliases.items():
        lua.append(f"        {a} = {lua_str(u)},")
    lua.append("    },")
    lua.append("    records = {")
    for r, fields in records.items():
        lua.append(f"        {r} = {{ {', '.join('{ ' + lua_str(f) + ', ' + lua_str(t) + ' }' for f, t in fields)} }},")
    lua.append("    },")
    lua.append("    lists = {")
    for name, e in lists.items():
        lua.append(f"        {name} = {lua_str(e)},")
    lua.append("    },")
    lua.append("}")
    text = ("\n".join(lua) + "\n").encode("utf-8")

    os.makedirs(opts.out, exist_ok=True)
    with open(os.path.join(opts.out, "EntityDef.lua"), "wb") as f:
        f.write(text)

    # The protocol digest is kept as it stands; the entity-definition digest follows the definitions.
    protocol = "sample-protocol-digest"
    digests = os.path.join(opts.out, "KBEngineLua.lua")
    if os.path.exists(digests):
        m = re.search(r'serverProtocolMD5\s*=\s*"([^"]*)"', open(digests, encoding="utf-8").read())
        if m:
            protocol = m.group(1)
    with open(digests, "w", encoding="utf-8", newline="\n") as f:
        f.write("-- Generated by src/Game/net/gen/gen_entitydefs.py; do not edit by hand.\n"
                "-- Digests of the protocol and entity definitions this client was built against; the entity-definition\n"
                "-- digest is the MD5 of KBEngine/generated/EntityDef.lua, so a server built from other definitions is\n"
                "-- told apart at the hello.\n"
                "return {\n"
                f"    serverProtocolMD5 = {lua_str(protocol)},\n"
                f"    serverEntitydefMD5 = {lua_str(hashlib.md5(text).hexdigest())},\n"
                "}\n")


if __name__ == "__main__":
    main()

#!/usr/bin/env python3
"""Lists the localization keys that a set of screens uses, from the design text that describes them, so that
none is missed when the fa and en tables are filled, and reports the keys either table still lacks.

    python3 scripts/extract-texts.py DESIGN_TEXT.md SECTION_PREFIX... [--write KEYS_FILE] [--check]

A section is a level-one heading ("# Name: ...") whose text starts with one of the given prefixes; the
section runs to the next level-one heading. Keys are the double-quoted words made of letters, digits, "_" and
"-" that the text calls a text, key, status, label, title or toast, plus the "DisError_" keys spelled out for each
close reason. Wire names (requests, modules, events, stored settings and client-data nodes) are left out.

--write  writes the sorted key list, one a line, to KEYS_FILE (the tests read it).
--check  prints the keys missing from src/Game.Content/Localization/{fa,en}.json and exits 1 when any is.
"""
import json
import os
import re
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
TABLES = os.path.join(ROOT, "src", "Game.Content", "Localization")

# Quoted names in these sections that are not texts: requests, modules, pushes, stored values, scene and state
# names, analytics events, JSON members and literal values.
NOT_TEXTS = {
    "Login", "Game", "Disconnect_", "DisError_", "zelvar_player_id", "phone_link_until", "phone_link", "terms_conditions",
    "phonenumber", "avatar", "selected", "connect", "recover", "connected", "same", "found", "Start", "Status", "Recover",
    "ServerListRequest", "SelectServer", "no_password", "AutoConnect", "open", "Copy", "Connecting", "on", "off", "fa", "en",
    "accept", "version", "links", "terms", "isRequired", "sendTo", "token", "body", "mode", "phone", "id", "nickname",
    "level", "pass", "status", "refreshToken", "disconnectAction", "wait", "url", "error", "low", "medium", "high", "update", "v", "#",
    "SMSTO:", "smsto:", "sms_body", "android.intent.action.SENDTO", "protocol", "force-update", "account-restriction",
    "newUpdate", "text", "value", "forceVersion", "reason", "expiryDateTime", "main/ServerSwitcherManager",
    "main/PhoneNumberV2", "remoteConfig", "clientFlexData", "serverInfos", "title", "chatRoomId", "online", "cap",
    "requiredLevel", "requiredRoyalPass", "result", "hasError", "ms", "data", "name", "args", "request", "respond",
    "_BaseMap", "_BaseColor", "30 fps", "45 fps", "60 fps", "90 fps", "120 fps", "%", " %", "0", "/", "+", "***",
}
ANALYTICS = re.compile(r"^(login_page:|show_|get_update$)")
WIRE_PREFIXES = ("settings_", "ui.", "main/", "chat/", "clan/", "account.")
QUOTED = re.compile(r'"([A-Za-z][A-Za-z0-9_\-]*)"')
CLOSE_REASONS = ["bad_server_address", "Normal", "Away", "ProtocolError", "UnsupportedData", "Undefined", "NoStatus",
                 "Abnormal", "InvalidData", "PolicyViolation", "TooBig", "MandatoryExtension", "ServerError",
                 "TlsHandshakeFailure", "Unknown"]


def sections(text, prefixes):
    out = []
    current = None
    for line in text.splitlines():
        if line.startswith("# "):
            title = line[2:].strip()
            current = [] if any(title.startswith(p) for p in prefixes) else None
            if current is not None:
                out.append(current)
            continue
        if current is not None:
            current.append(line)
    return ["\n".join(s) for s in out]


def keys_of(body):
    found = set()
    for m in QUOTED.finditer(body):
        word = m.group(1)
        if word in NOT_TEXTS or word in CLOSE_REASONS or ANALYTICS.match(word) or word.startswith(WIRE_PREFIXES):
            continue
        found.add(word)
    if "DisError_" in body:
        found.update("DisError_" + r for r in CLOSE_REASONS)
    return found


def main(argv):
    args = [a for a in argv if not a.startswith("--")]
    if len(args) < 2:
        sys.exit(__doc__)
    write = None
    if "--write" in argv:
        write = argv[argv.index("--write") + 1]
        args.remove(write)
    source, prefixes = args[0], args[1:]
    with open(source, encoding="utf-8") as f:
        text = f.read()
    keys = set()
    for body in sections(text, prefixes):
        keys |= keys_of(body)
    keys = sorted(keys)
    if write:
        with open(write, "w", encoding="utf-8") as f:
            f.write("\n".join(keys) + "\n")
    else:
        print("\n".join(keys))
    if "--check" in argv:
        missing = 0
        for lang in ("fa", "en"):
            with open(os.path.join(TABLES, lang + ".json"), encoding="utf-8") as f:
                table = json.load(f)
            for k in keys:
                if k not in table:
                    print(f"missing in {lang}: {k}", file=sys.stderr)
                    missing += 1
        return 1 if missing else 0
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))

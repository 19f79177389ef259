#!/usr/bin/env python3
"""Drops files onto an X11 window the way a file manager does (the XDND protocol, version 5).

    xdnd-drop.py WINDOW_ID X Y PATH...

X and Y are screen coordinates over the window. Needs only libX11 (through ctypes). Exits 0 once the
window said it finished with the drop, 1 if it refused it, 2 on a time-out or another fault.
"""
import ctypes
import ctypes.util
import sys
import time
import urllib.parse

ClientMessage, SelectionRequest, SelectionNotify = 33, 30, 31
PropModeReplace = 0
x11 = ctypes.CDLL(ctypes.util.find_library("X11") or "libX11.so.6")
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XOpenDisplay.argtypes = [ctypes.c_char_p]
x11.XInternAtom.restype = ctypes.c_ulong
x11.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
x11.XDefaultRootWindow.restype = ctypes.c_ulong
x11.XDefaultRootWindow.argtypes = [ctypes.c_void_p]
x11.XCreateSimpleWindow.restype = ctypes.c_ulong
x11.XCreateSimpleWindow.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint,
                                    ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_ulong]
x11.XSetSelectionOwner.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_ulong]
x11.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.c_void_p]
x11.XChangeProperty.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_ulong, ctypes.c_int,
                                ctypes.c_int, ctypes.c_char_p, ctypes.c_int]
x11.XPending.argtypes = [ctypes.c_void_p]
x11.XNextEvent.argtypes = [ctypes.c_void_p, ctypes.c_void_p]
x11.XFlush.argtypes = [ctypes.c_void_p]

Event = ctypes.c_long * 24  # XEvent is a union of 24 longs


def field(ev, offset):
    return ctypes.c_ulong.from_buffer(ev, offset).value


def put(ev, offset, value, kind=ctypes.c_ulong):
    kind.from_buffer(ev, offset).value = value


def main():
    if len(sys.argv) < 5:
        print(__doc__, file=sys.stderr)
        return 2
    target, x, y = int(sys.argv[1], 0), int(sys.argv[2]), int(sys.argv[3])
    uris = "".join("file://" + urllib.parse.quote(p) + "\r\n" for p in sys.argv[4:]).encode()
    dpy = x11.XOpenDisplay(None)
    if not dpy:
        print("no display", file=sys.stderr)
        return 2
    atom = lambda name: x11.XInternAtom(dpy, name.encode(), 0)
    aware, enter, position, status, drop, finished = (atom("Xdnd" + n) for n in ("Aware", "Enter", "Position", "Status", "Drop", "Finished"))
    selection, copy, uri_list = atom("XdndSelection"), atom("XdndActionCopy"), atom("text/uri-list")
    source = x11.XCreateSimpleWindow(dpy, x11.XDefaultRootWindow(dpy), 0, 0, 1, 1, 0, 0, 0)
    x11.XSetSelectionOwner(dpy, selection, source, 0)

    def send(kind, *data):
        ev = Event()
        put(ev, 0, ClientMessage, ctypes.c_int)
        put(ev, 24, dpy)
        put(ev, 32, target)
        put(ev, 40, kind)
        put(ev, 48, 32, ctypes.c_int)
        for i, d in enumerate(data):
            put(ev, 56 + 8 * i, d)
        x11.XSendEvent(dpy, target, 0, 0, ctypes.byref(ev))
        x11.XFlush(dpy)

    def wait_for(predicate, seconds=10):
        end = time.time() + seconds
        while time.time() < end:
            while x11.XPending(dpy):
                ev = Event()
                x11.XNextEvent(dpy, ctypes.byref(ev))
                if ctypes.c_int.from_buffer(ev, 0).value == SelectionRequest:
                    # The window asks for the dropped data: the URI list, into the property it named.
                    requestor, sel, tgt, prop, when = (field(ev, o) for o in (40, 48, 56, 64, 72))
                    x11.XChangeProperty(dpy, requestor, prop, tgt, 8, PropModeReplace, uris, len(uris))
                    reply = Event()
                    put(reply, 0, SelectionNotify, ctypes.c_int)
                    put(reply, 24, dpy)
                    put(reply, 32, requestor)
                    put(reply, 40, sel)
                    put(reply, 48, tgt)
                    put(reply, 56, prop)
                    put(reply, 64, when)
                    x11.XSendEvent(dpy, requestor, 0, 0, ctypes.byref(reply))
                    x11.XFlush(dpy)
                result = predicate(ev)
                if result is not None:
                    return result
            time.sleep(0.01)
        return None

    def client(kind):
        def check(ev):
            if ctypes.c_int.from_buffer(ev, 0).value == ClientMessage and field(ev, 40) == kind:
                return [field(ev, 56 + 8 * i) for i in range(5)]
            return None
        return check

    send(enter, source, 5 << 24, uri_list, 0, 0)
    send(position, source, 0, (x << 16) | y, 0, copy)
    answer = wait_for(client(status))
    if answer is None:
        print("the window did not answer the drag", file=sys.stderr)
        return 2
    if not answer[1] & 1:
        print("the window refused the drop", file=sys.stderr)
        return 1
    send(drop, source, 0, 0)
    done = wait_for(client(finished))
    if done is None:
        print("the window did not finish the drop", file=sys.stderr)
        return 2
    return 0


if __name__ == "__main__":
    sys.exit(main())

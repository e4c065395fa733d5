#!/usr/bin/env bash
# Writes the manual page (section 6, games) of starlift from its own --help, so the page lists what the program does.
# Usage: packaging/linux/man-page.sh PROGRAM VERSION DATE > starlift.6    (DATE: YYYY-MM-DD)
set -euo pipefail
program=$1 version=$2 date=$3
help=$("$program" --help)
awk -v version="$version" -v date="$date" '
  # roff: a leading dot or quote would be a request; minus signs and backslashes are escaped.
  function esc(s) { gsub(/\\/, "\\e", s); gsub(/-/, "\\-", s); sub(/^[.'"'"']/, "\\\\\\&&", s); return s }
  function flush() { if (term != "") { print ".TP"; print "\\fB" esc(term) "\\fR"; print esc(text) }; term = ""; text = "" }
  BEGIN {
    print ".TH STARLIFT 6 \"" date "\" \"starlift " version "\" \"Games\""
  }
  /^Description:/ { section = "description"; next }
  /^Usage:/ { section = "usage"; next }
  /^Options:/ { flush(); section = "options"; print ".SH OPTIONS"; next }
  /^Commands:/ { flush(); section = "commands"; print ".SH COMMANDS"; next }
  /^[[:space:]]*$/ { next }
  section == "description" {
    line = $0; sub(/^[[:space:]]+/, "", line)
    sub(/^[^:]*: /, "", line); sub(/\.$/, "", line)
    print ".SH NAME"; print "starlift \\- " esc(line); next
  }
  section == "usage" {
    print ".SH SYNOPSIS"; print ".B starlift"; print "[\\fIcommand\\fR] [\\fIoptions\\fR]"
    print ".SH DESCRIPTION"
    print "Starlift is a single\\-player arcade game: steer a small starship up through stacked short levels by tapping a left and a right thrust pedal."
    print "Without a command it opens the game window."
    next
  }
  section == "options" || section == "commands" {
    line = $0
    if (match(line, /^  [^ ].*[^ ]  +[^ ]/)) {
      flush()
      head = line; sub(/^  /, "", head)
      split(head, cols, /  +/)
      term = cols[1]; text = substr(head, length(cols[1]) + 1); sub(/^ +/, "", text)
    } else if (match(line, /^  [^ ]/)) {
      flush(); term = substr(line, 3); text = ""
    } else {
      sub(/^ +/, "", line); text = text " " line
    }
  }
  END {
    flush()
    print ".SH FILES"
    print ".TP"; print "\\fI~/.local/share/starlift\\fR (\\fI$XDG_DATA_HOME/starlift\\fR)"
    print "The save, the preferences and the logs."
    print ".TP"; print "\\fI~/.cache/starlift\\fR (\\fI$XDG_CACHE_HOME/starlift\\fR)"
    print "Drawn art and rendered sound kept between runs; it may be deleted at any time and is made again."
    print ".SH COPYRIGHT"
    print "Starlift is under the MIT licence; the software it carries is listed in \\fI/usr/share/doc/starlift/copyright\\fR."
  }
' <<<"$help"
